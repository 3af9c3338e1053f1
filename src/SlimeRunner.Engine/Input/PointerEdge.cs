using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>Whether the primary pointer button went down or up.</summary>
public enum PointerEdgeKind : byte
{
    Press,
    Release,
}

/// <summary>One press or release of the primary pointer button, where it happened (screen pixels, y up).</summary>
public readonly record struct PointerEdge(PointerEdgeKind Kind, Vector2 Position);
