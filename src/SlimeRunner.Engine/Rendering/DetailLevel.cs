namespace SlimeRunner.Engine;

/// <summary>
/// A coarser stand-in for a mesh: <paramref name="Mesh"/> is drawn instead when <paramref name="Error"/>, the farthest
/// its surface strays from the full mesh's (in the full mesh's units), would show as less than a fraction of a pixel.
/// </summary>
public readonly record struct DetailLevel(Mesh Mesh, float Error);
