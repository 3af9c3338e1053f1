using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Demo;

/// <summary>Moves the demo along: pulls the blob's top bone, spins the ring and replays the burst every two seconds.</summary>
internal sealed class DemoDriver : Component
{
    private float _nextBurst;

    public Node? Blob { get; set; }

    public ParticleEffect? Burst { get; set; }

    public Node? Spinner { get; set; }

    public UiText? Label { get; set; }

    protected override void Update()
    {
        var t = GameTime.Now;
        if (Blob is not null)
        {
            // Stretched up and leaning right: the pull the traps give a body part.
            var pull = 0.5f + 0.5f * MathF.Sin(t * 2.2f);
            Blob.LocalPosition = new Vector3(0.55f * pull, 1f + 0.8f * pull, 0.1f * pull);
        }

        if (Spinner is not null)
        {
            Spinner.LocalEulerAngles = new Vector3(70f, t * 60f, 0f);
        }

        if (Burst is not null && t >= _nextBurst)
        {
            Burst.Play();
            _nextBurst = t + 2f;
        }
    }
}
