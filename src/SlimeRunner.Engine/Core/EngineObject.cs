namespace SlimeRunner.Engine;

/// <summary>
/// Base of nodes and components. A destroyed object compares equal to <c>null</c> with
/// <c>==</c> and <c>!=</c>, so game code can test "is it still there" the way it tests for none.
/// Use <c>== null</c> (not <c>is null</c>) wherever a destroyed object must count as missing.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed at the end of a frame (or its scene was torn down).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True once <c>Destroy</c> was asked for; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; private protected set; }

    /// <summary>True for a live object: not destroyed.</summary>
    public bool Exists => !IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = a is null || a.IsDestroyed;
        var bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
        {
            return aNone && bNone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when <paramref name="o"/> is a live object.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
