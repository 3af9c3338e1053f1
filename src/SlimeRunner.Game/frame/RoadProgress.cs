using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// How far along its road the runner is, from where it stood when first asked to the end line, as a share 0 … 1 of the
/// path's length between them. The runner only goes forward, so the segment it is on is searched from the last one.
/// </summary>
public sealed class RoadProgress
{
    private Node? _path;
    private Vector3[] _points = [];
    private float[] _arc = [];
    private int _count;
    private int _segment;
    private float _end_arc;

    /// <summary>Forgets the road: the next question starts a new one from the runner's position then.</summary>
    public void Clear()
    {
        _path = null;
        _segment = 0;
    }

    /// <summary>The share of the way from the start to <paramref name="end_line"/> that <paramref name="runner"/> has covered.</summary>
    public float Along(Node path, Vector3 end_line, Vector3 runner)
    {
        if (!ReferenceEquals(path, _path))
        {
            Build(path, runner, end_line);
        }

        if (_count < 2 || _end_arc <= 0f)
        {
            return 0f;
        }

        while (_segment < _count - 2 && Vector3.Dot(runner - _points[_segment + 1], _points[_segment + 1] - _points[_segment]) >= 0f)
        {
            _segment++;
        }

        return Math.Clamp(ArcAt(_segment, runner) / _end_arc, 0f, 1f);
    }

    private void Build(Node path, Vector3 start, Vector3 end_line)
    {
        _path = path;
        _segment = 0;
        _count = path.ChildCount + 1;
        if (_points.Length < _count)
        {
            _points = new Vector3[_count];
            _arc = new float[_count];
        }

        _points[0] = start;
        _arc[0] = 0f;
        for (var i = 1; i < _count; i++)
        {
            _points[i] = path.GetChild(i - 1).Position;
            _arc[i] = _arc[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }

        // The end line lies on the path's last stretch: the nearest point of the path to it marks the finish.
        var best = float.MaxValue;
        _end_arc = _arc[_count - 1];
        for (var s = 0; s < _count - 1; s++)
        {
            var at = Closest(s, end_line);
            var d = Vector3.DistanceSquared(at, end_line);
            if (d < best)
            {
                best = d;
                _end_arc = ArcAt(s, at);
            }
        }
    }

    private Vector3 Closest(int s, Vector3 p)
    {
        var a = _points[s];
        var ab = _points[s + 1] - a;
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return a + ab * t;
    }

    private float ArcAt(int s, Vector3 p)
    {
        var a = _points[s];
        var ab = _points[s + 1] - a;
        var length = ab.Length();
        var along = length > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, length) : 0f;
        return _arc[s] + along;
    }
}
