namespace SlimeRunner.Engine;

/// <summary>Base of colliders. The physics system fills in shapes, layers and contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and takes no collision response.</summary>
    public bool IsTrigger { get; set; }
}
