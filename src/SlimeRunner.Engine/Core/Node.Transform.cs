using System.Numerics;

namespace SlimeRunner.Engine;

// Transform: local values are the truth; the world matrix is cached and rebuilt when an ancestor changed.
public sealed partial class Node
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _worldDirty = true;
    private int _transformVersion;
    private bool _versionWatched;

    /// <summary>
    /// Differs from any value read before whenever this node's world placement may have changed since that read
    /// (followers such as colliders compare it with the value they saw). It only ever increases.
    /// </summary>
    public int TransformVersion
    {
        get
        {
            if (!_versionWatched)
            {
                Watch();
            }

            return _transformVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkTransformDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkTransformDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkTransformDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            var v = Quaternion.Normalize(value);
            _localRotation = _parent is null ? v : Quaternion.Normalize(StableMath.Multiply(Quaternion.Inverse(_parent.Rotation), v));
            MarkTransformDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees (applied z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the local scales up the hierarchy (exact without skewed parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>Matrix taking local points to world points (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>The node's forward (+z), right (+x) and up (+y) directions in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => StableMath.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return StableMath.Invert(LocalToWorld, out var inv) ? StableMath.Transform(world, inv) : world - Position;
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping world up as up where possible.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Euler.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    private void SetWorldPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
            _localScale = scale;
        }
        else
        {
            var ps = _parent.LossyScale;
            _localRotation = Quaternion.Normalize(StableMath.Multiply(Quaternion.Inverse(_parent.Rotation), rotation));
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            _localPosition = _parent.InverseTransformPoint(position);
        }

        MarkTransformDirty();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkTransformDirty()
    {
        BumpVersion();
        if (_worldDirty)
        {
            // Descendants of a dirty node are dirty already; only versions read since their last change need a bump.
            BumpWatchedDescendants();
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkTransformDirty();
        }

        _versionWatched = false;
    }

    private void BumpVersion() => _transformVersion++;

    /// <summary>
    /// Bumps the versions in this subtree that were read since they last changed. A version nobody read since its
    /// last bump already differs from every value a follower holds, so the subtrees with none are skipped: a node
    /// moved several times a step walks its whole subtree once, not every time.
    /// </summary>
    private void BumpWatchedDescendants()
    {
        if (!_versionWatched)
        {
            return;
        }

        foreach (var child in _children)
        {
            if (child._versionWatched)
            {
                child.BumpVersion();
                child.BumpWatchedDescendants();
            }
        }

        _versionWatched = false;
    }

    /// <summary>Marks this node and its ancestors as holding a version that was read; stops at one marked already.</summary>
    private void Watch()
    {
        for (var n = this; n is not null && !n._versionWatched; n = n._parent)
        {
            n._versionWatched = true;
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = StableMath.Multiply(StableMath.Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation)), Matrix4x4.CreateTranslation(_localPosition));
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = StableMath.Multiply(local, _parent.LocalToWorld);
            _worldRotation = Quaternion.Normalize(StableMath.Multiply(_parent.Rotation, _localRotation));
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldDirty = false;
    }
}
