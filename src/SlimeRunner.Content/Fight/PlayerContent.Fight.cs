using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

// The slime gun on "Holster/SlimeGun": its fire point at the barrel's mouth, its bullets and its sight.
internal static partial class PlayerContent
{
    static partial void AddGunContent(Node slimeGun)
    {
        _ = new Node("FirePoint", slimeGun) { LocalPosition = new Vector3(0f, 0.02f, 0.95f) };
        var gun = slimeGun.GetComponent<SlimeGun>() ?? slimeGun.AddComponent<SlimeGun>();
        gun.bullet_module = BulletContent.Template();
        gun.sight_tex = Pictures.Sight();
    }
}
