using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// A strip of straight segments through <see cref="Positions"/>, drawn as a flat band of <see cref="Width"/> that
/// faces the camera. Positions are world points, or points in the node's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

    /// <summary>The points, <see cref="PositionCount"/> of them. Replacing the array changes the count.</summary>
    public Vector3[] Positions
    {
        get => _positions;
        set => _positions = value ?? [];
    }

    /// <summary>Number of points (2 by default); growing keeps the old points and adds zeros.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }
        }
    }

    /// <summary>Band width in world units (0.1 by default).</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>True (default): positions are world points; false: they are in this node's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _positions[index] : Node.TransformPoint(_positions[index]);

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
