using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>What a track changes on its node, relative to the node's rest pose.</summary>
public enum TrackProperty
{
    /// <summary>Added to the rest local position (world units in the parent's space).</summary>
    Position,

    /// <summary>Euler degrees (z, x, y order) turned on top of the rest local rotation.</summary>
    Rotation,

    /// <summary>Multiplies the rest local scale per axis (1, 1, 1 is no change).</summary>
    Scale,
}

/// <summary>How values between two keys are found.</summary>
public enum TrackInterpolation
{
    /// <summary>Eases out of one key and into the next (no sudden change of speed at keys).</summary>
    Smooth,

    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a track: a value at a time in seconds from the clip's start.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// Keys for one property of one node, found by <see cref="Path"/> from the animator's node ("" is the animator's
/// own node, "Body/Head" a descendant by names).
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, Keyframe[] keys, TrackInterpolation interpolation = TrackInterpolation.Smooth)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys is null || keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"Keys of track '{path}' must be in time order.", nameof(keys));
            }
        }

        Path = path;
        Property = property;
        Keys = keys;
        Interpolation = interpolation;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public Keyframe[] Keys { get; }

    public TrackInterpolation Interpolation { get; }

    /// <summary>Time of the last key.</summary>
    public float EndTime => Keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> seconds; before the first key and after the last the end keys hold.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // Few keys per track: a straight scan beats a search.
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        var t = span > 1e-6f ? (time - a.Time) / span : 1f;
        t = Interpolation switch
        {
            TrackInterpolation.Smooth => t * t * (3f - 2f * t),
            TrackInterpolation.Step => 0f,
            _ => t,
        };
        return StableMath.Lerp(a.Value, b.Value, t);
    }
}
