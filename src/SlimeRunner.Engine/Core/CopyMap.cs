namespace SlimeRunner.Engine;

/// <summary>
/// During a template copy: maps each original node and component to its copy, so references that point inside the
/// template can be pointed at the copy. References to anything outside the template are kept as they are.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it belongs to the copied tree, else <paramref name="original"/> itself.</summary>
    public T? Map<T>(T? original) where T : EngineObject
    {
        if (original is null)
        {
            return null;
        }

        return _map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    internal object? MapObject(object? original)
    {
        return original is EngineObject eo && _map.TryGetValue(eo, out var copy) ? copy : original;
    }
}
