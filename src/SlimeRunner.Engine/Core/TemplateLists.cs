using System.Collections;
using System.Collections.Concurrent;

namespace SlimeRunner.Engine;

/// <summary>
/// Makes the new lists a template copy gives each copied component. The list types are known when the game is
/// compiled: every assembly registers those its components hold as it loads (generated code calls
/// <see cref="Register{T}"/>), so no list is made through reflection, which a natively compiled program lacks.
/// </summary>
public static class TemplateLists
{
    // Filled once per list type as assemblies load, read by every copy; the same for every runtime of the process.
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> Makers = new();

    /// <summary>Registers <c>List&lt;T&gt;</c>. Called by generated code when an assembly loads; calling it again does nothing.</summary>
    public static void Register<T>() => Makers.TryAdd(typeof(List<T>), static capacity => new List<T>(capacity));

    /// <summary>An empty list of <paramref name="listType"/> with room for <paramref name="capacity"/> items.</summary>
    internal static IList Make(Type listType, int capacity, string field) =>
        Makers.TryGetValue(listType, out var make)
            ? make(capacity)
            : throw new InvalidOperationException(
                $"A template copy cannot make a new {listType.Name} for {field}: no component class declares a field of that list type, so none was generated.");
}
