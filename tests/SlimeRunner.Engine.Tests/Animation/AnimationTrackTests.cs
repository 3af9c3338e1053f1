/*
 * Checks how a keyframe track interpolates between keys and holds its ends, how a clip maps
 * running time to local time, and which key lists the track constructor refuses.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Animation;

public sealed class AnimationTrackTests
{
    private static readonly Keyframe[] Keys = [new(0f, Vector3.Zero), new(1f, new Vector3(2f, 0f, 0f)), new(2f, new Vector3(2f, 4f, 0f))];

    /// <summary>
    /// Only X is compared: at 0.25 s linear gives 2 × 0.25 = 0.5 and smooth gives 2 × (3 × 0.0625 −
    /// 2 × 0.015625) = 0.3125, while step keeps the earlier key's 0.
    /// </summary>
    [Theory]
    [InlineData(TrackInterpolation.Linear, 0.25f, 0.5f)]
    [InlineData(TrackInterpolation.Smooth, 0.25f, 0.3125f)]
    [InlineData(TrackInterpolation.Step, 0.75f, 0f)]
    [InlineData(TrackInterpolation.Linear, -1f, 0f)]
    [InlineData(TrackInterpolation.Linear, 5f, 2f)]
    public void Tracks_sample_between_keys_and_hold_the_end_keys(TrackInterpolation interpolation, float time, float expectedX)
    {
        var track = new AnimationTrack("Body", TrackProperty.Position, Keys, interpolation);

        Assert.Equal(expectedX, track.Sample(time).X, 4);
    }

    [Fact]
    public void Clips_wrap_when_looping_and_clamp_when_not()
    {
        var clip = new AnimationClip("c").Position("", (0f, Vector3.Zero), (0.5f, Vector3.One));

        // The last key sets the length, so 0.7 s wraps to 0.7 − 0.5 = 0.2 s, or stops at 0.5 s
        // without looping.
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(0.2f, clip.LocalTime(0.7f), 4);
        clip.Loop = false;
        Assert.Equal(0.5f, clip.LocalTime(0.7f));
    }

    [Fact]
    public void Keys_out_of_order_or_missing_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new AnimationTrack("x", TrackProperty.Scale, [new(1f, Vector3.One), new(0f, Vector3.One)]));
        Assert.Throws<ArgumentException>(() => new AnimationTrack("x", TrackProperty.Scale, []));
    }
}
