using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The player's gun for the fight, as far as the road needs it: it holds the shots the player has earned and starts
/// closed. Aiming, the sight and the bullets come with the fight stage.
/// </summary>
public class SlimeGun : Component, IMove
{
    /// <summary>Shots the player may still fire; set by the player from its merged slimes.</summary>
    public int allow_bullet_count;

    public bool AllowMove { get; set; }

    protected override void Start()
    {
        AllowMove = true;
        SwitchControlGun(false);
    }

    /// <summary>Shows the gun when open, hides it when closed.</summary>
    public virtual void SwitchControlGun(bool open) => Node.SetActive(open);

    /// <summary>One shot if any is left; the last one closes the gun.</summary>
    public virtual void Fire()
    {
        if (allow_bullet_count < 1)
        {
            return;
        }

        allow_bullet_count--;
        if (allow_bullet_count <= 0)
        {
            Node.SetActive(false);
        }

        PanelController.instance?.UpdateBulletCount(allow_bullet_count);
    }

    public virtual void Move(float move_spped, Vector3 move_direction)
    {
    }

    public virtual void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec) =>
        rocker_base_vec = Vector3.Lerp(rocker_base_vec, mouse_vec, 0.9f);
}
