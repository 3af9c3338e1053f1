using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>The particle effects of the road goods: the shared bomb blast and the beans' puffs.</summary>
internal static class GoodsEffects
{
    /// <summary>"PublicFX/BombFX": a bold orange fireball with sparks, emitted while it follows the bomb.</summary>
    public static void AddBombFX(Node publicFx)
    {
        var node = new Node("BombFX", publicFx);
        var fire = node.AddComponent<ParticleEffect>();
        fire.BurstCount = 0;
        fire.EmissionRate = 220f;
        fire.Loop = false;
        fire.Duration = 0.35f;
        fire.Lifetime = 0.55f;
        fire.LifetimeVariation = 0.35f;
        fire.StartSpeed = 6.5f;
        fire.SpeedVariation = 0.5f;
        fire.Direction = Vector3.UnitY;
        fire.SpreadAngle = 180f;
        fire.EmitRadius = 0.5f;
        fire.Gravity = new Vector3(0f, 2.5f, 0f);
        fire.Drag = 3f;
        fire.StartColor = Color.FromHex(0xFFE066);
        fire.EndColor = Color.FromHex(0xE8432E).WithAlpha(0f);
        fire.StartSize = 0.9f;
        fire.EndSize = 0.25f;
        fire.MaxParticles = 160;
    }

    /// <summary>A green bean's puff of smoke when it is eaten.</summary>
    public static ParticleEffect BeanSmoke(Node node) => Puff(node, Color.FromHex(0xC8FFB0), Color.FromHex(0x5DD39E), 14, 0.22f);

    /// <summary>A red bean's burst of sparkles when it is eaten.</summary>
    public static ParticleEffect RedBeanSparks(Node node) => Puff(node, Color.FromHex(0xFFE0E6), Color.FromHex(0xFF4F6D), 18, 0.16f);

    private static ParticleEffect Puff(Node node, Color start, Color end, int count, float size)
    {
        var puff = node.AddComponent<ParticleEffect>();
        puff.BurstCount = count;
        puff.EmissionRate = 0f;
        puff.Loop = false;
        puff.Duration = 0.1f;
        puff.Lifetime = 0.45f;
        puff.StartSpeed = 2.2f;
        puff.SpreadAngle = 180f;
        puff.EmitRadius = 0.15f;
        puff.Drag = 4f;
        puff.StartColor = start;
        puff.EndColor = end.WithAlpha(0f);
        puff.StartSize = size;
        puff.EndSize = size * 0.3f;
        puff.MaxParticles = count;
        return puff;
    }
}
