using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A named motion: tracks that move, turn or scale nodes under an animator over time, relative to their rest pose.
/// A looping clip starts over after <see cref="Length"/>; a non-looping one holds its last pose. Clips are shared
/// assets: build them once and use them in any number of controllers.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private float? _length;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds the clip lasts: as set, or the time of the latest key of any track.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
            {
                return l;
            }

            var end = 0f;
            foreach (var t in _tracks)
            {
                end = Math.Max(end, t.EndTime);
            }

            return end;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a position-offset track on the node at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Position, ToKeys(keys)));

    /// <summary>Adds a rotation track (Euler degrees on top of the rest rotation) on the node at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Rotation, ToKeys(keys)));

    /// <summary>Adds a scale-multiplier track on the node at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack(path, TrackProperty.Scale, ToKeys(keys)));

    /// <summary>The clip's own time for <paramref name="playedSeconds"/> of playing (wrapped or held at the end).</summary>
    public float LocalTime(float playedSeconds)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        return Loop ? playedSeconds % length : Math.Min(playedSeconds, length);
    }

    private static Keyframe[] ToKeys((float Time, Vector3 Value)[] keys)
    {
        var result = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            result[i] = new Keyframe(keys[i].Time, keys[i].Value);
        }

        return result;
    }
}
