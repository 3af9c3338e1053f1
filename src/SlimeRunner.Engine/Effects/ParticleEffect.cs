using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A particle effect on a node: <see cref="Play"/> emits a burst and then a steady stream from the node's current
/// position for <see cref="Duration"/> seconds (for ever with <see cref="Loop"/>); <see cref="Stop"/> ends emission and
/// lets live particles fade out. Particles live in world space, so moving the node while it plays leaves a trail.
/// Simulated in the frame update with scaled game time; headless runs simulate the same way. Its own random sequence
/// keeps the game's shared random generator untouched.
/// </summary>
public class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private float _playTime;
    private float _emitDebt;
    private uint _random;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has emitted for its <see cref="Duration"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Times <see cref="Play"/> was called (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    // ---- emitter settings (designer values) ----

    /// <summary>Particles emitted at once by each <see cref="Play"/> (0 by default).</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second while playing (10 by default; 0 for a pure burst).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds of emission after <see cref="Play"/> when <see cref="Loop"/> is off (1 by default).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Emit until <see cref="Stop"/> (true by default).</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds each particle lives (1 by default), varied by ±<see cref="LifetimeVariation"/> of itself.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Fraction 0..1 by which lifetimes vary at random (0.2 by default).</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    /// <summary>Starting speed in units per second (2 by default), varied by ±<see cref="SpeedVariation"/> of itself.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Fraction 0..1 by which starting speeds vary (0.3 by default).</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    /// <summary>Main emission direction in the node's local space (up by default).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone particles leave in around <see cref="Direction"/> (30 by default; 180 for all round).</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Radius of the ball around the node where particles are born (0 by default).</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration in world units per second squared (none by default).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (0 by default).</summary>
    public float Drag { get; set; }

    /// <summary>Colour at birth; fades linearly to <see cref="EndColor"/> at death.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death (white, fully transparent by default).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Diameter in world units at birth (0.2 by default); changes linearly to <see cref="EndSize"/>.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Diameter in world units at death (0.05 by default).</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Most particles alive at once (256 by default); extra births are dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Starts playing when the component first becomes active (false by default).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Live particles, in no particular order; valid until the next frame update.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int AliveCount => _alive;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsRunning => IsPlaying || _alive > 0;

    /// <summary>Colour of a particle at <paramref name="lifeFraction"/> (0 at birth, 1 at death).</summary>
    public Color ColorAt(float lifeFraction) => Color.Lerp(StartColor, EndColor, lifeFraction);

    /// <summary>Diameter of a particle at <paramref name="lifeFraction"/>.</summary>
    public float SizeAt(float lifeFraction) => StartSize + (EndSize - StartSize) * Math.Clamp(lifeFraction, 0f, 1f);

    /// <summary>Starts (or restarts) emission from the node's current position; emits the burst now.</summary>
    public virtual void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _playTime = 0f;
        _emitDebt = 0f;
        EnsureCapacity();
        for (var i = 0; i < BurstCount; i++)
        {
            Emit();
        }
    }

    /// <summary>Ends emission; live particles finish their lives.</summary>
    public virtual void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Frame update: emits for the elapsed time, then moves and ages the particles.</summary>
    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (IsPlaying)
        {
            _playTime += dt;
            var emitFor = dt;
            if (!Loop && _playTime >= Duration)
            {
                emitFor = Math.Max(0f, dt - (_playTime - Duration));
                IsPlaying = false;
            }

            _emitDebt += emitFor * Math.Max(0f, EmissionRate);
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit();
            }
        }

        Simulate(dt);
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _alive = Math.Min(_alive, max);
        }
    }

    private void Emit()
    {
        if (_alive >= _particles.Length)
        {
            return;
        }

        if (_random == 0)
        {
            _random = Runtime.NextParticleSeed() | 1u;
        }

        var node = Node;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(node.TransformDirection(Direction)) : node.Up;
        var velocity = RandomInCone(dir, SpreadAngle) * StartSpeed * (1f + SpeedVariation * (Next() * 2f - 1f));
        var offset = EmitRadius > 0f ? RandomInCone(Vector3.UnitY, 180f) * (EmitRadius * MathF.Cbrt(Next())) : Vector3.Zero;
        _particles[_alive++] = new Particle
        {
            Position = node.Position + offset,
            Velocity = velocity,
            Age = 0f,
            Lifetime = Math.Max(0.01f, Lifetime * (1f + LifetimeVariation * (Next() * 2f - 1f))),
        };
    }

    /// <summary>A unit vector within <paramref name="halfAngleDegrees"/> of <paramref name="axis"/>, spread evenly over the cap.</summary>
    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * (MathF.PI / 180f));
        var cos = 1f - Next() * (1f - cosMax);
        var sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        var phi = Next() * MathF.Tau;
        var t = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var b = Vector3.Cross(axis, t);
        return axis * cos + (t * MathF.Cos(phi) + b * MathF.Sin(phi)) * sin;
    }

    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>
    /// Joins the draw lists, with its particle buffer sized to <see cref="MaxParticles"/> now rather than at the first
    /// play (goods are shown when they are placed and play in the middle of a run); plays if <see cref="PlayOnEnable"/>
    /// is set. Call the base when overriding.
    /// </summary>
    protected override void OnEnable()
    {
        EnsureCapacity();
        Runtime.RenderWorld.Add(this);
        if (PlayOnEnable && !IsPlaying)
        {
            Play();
        }
    }

    /// <summary>Leaves the draw lists; a hidden effect loses its live particles. Call the base when overriding.</summary>
    protected override void OnDisable()
    {
        Runtime.RenderWorld.Remove(this);
        _alive = 0;
    }

    /// <summary>A copy starts idle with its own particle buffer and random sequence.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        _particles = [];
        _alive = 0;
        _random = 0;
        IsPlaying = false;
        PlayCount = 0;
    }
}
