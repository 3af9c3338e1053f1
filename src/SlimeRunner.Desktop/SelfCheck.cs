using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Desktop;

/// <summary>
/// Compares the component members this program finds by looking at its own types (the phases the loop calls, the
/// fields a template copy remaps, the start-up's <see cref="IServeMode"/> components, the class names road goods are
/// told apart by) with the list built into it, which was written from a JIT build. A trimmed member or type shows as
/// a difference, so a native build that lost one fails here instead of playing nothing.
/// </summary>
internal static class SelfCheck
{
    /// <summary>The list's resource name, and its file in the source tree.</summary>
    public const string ListName = "ComponentMembers.txt";

    /// <summary>The command that writes the list anew, as its first line says.</summary>
    public const string RenewCommand = "dotnet run --project src/SlimeRunner.Desktop -- --list-members src/SlimeRunner.Desktop/" + ListName;

    /// <summary>The list built into the program, without its comment lines.</summary>
    public static IReadOnlyList<string> BuiltIn()
    {
        using var stream = typeof(SelfCheck).Assembly.GetManifestResourceStream(ListName)
            ?? throw new InvalidOperationException($"The program was built without its {ListName}.");
        using var reader = new StreamReader(stream);
        return Lines(reader.ReadToEnd());
    }

    /// <summary>The member lines of a list's text: comments and blank lines left out.</summary>
    public static IReadOnlyList<string> Lines(string text) =>
        [.. text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !l.StartsWith('#'))];

    /// <summary>What this program finds, one line per member, sorted.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Component classes carry Component's annotation; what trimming removed anyway is what the check reports.")]
    public static List<string> Find()
    {
        var lines = new List<string>();
        foreach (var type in ComponentTypes())
        {
            var name = type.FullName!;
            lines.Add($"{name} name {type.Name}");
            if (typeof(IServeMode).IsAssignableFrom(type))
            {
                lines.Add($"{name} init");
            }

            var phases = ComponentMembers.Phases(type);
            lines.Add($"{name} phases {(phases.Count == 0 ? "-" : string.Join(' ', phases))}");
            foreach (var field in ComponentMembers.CopiedFields(type).Order(StringComparer.Ordinal))
            {
                lines.Add($"{name} field {field}");
            }
        }

        lines.Add("ServeModes/Single init " + string.Join(' ', ServeModesInitialised()));
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>
    /// <c>--self-check</c>: prints one line when the program finds what its list says and returns 0; else prints
    /// every difference and returns 1. A listed type this build cannot make (its constructor is not in it) and that
    /// the loaded game does not hold was left out as unused code: it is named, not counted as a difference.
    /// </summary>
    public static int Run(TextWriter output, TextWriter error)
    {
        var expected = BuiltIn();
        var found = Find();
        var madeHere = MadeTypes();
        var unused = expected.Select(TypeOf).Distinct().Where(t => t.Contains('.', StringComparison.Ordinal) && !madeHere.Contains(t)).ToHashSet(StringComparer.Ordinal);
        var differences = Compare([.. expected.Where(l => !unused.Contains(TypeOf(l)))], [.. found.Where(l => !unused.Contains(TypeOf(l)))]);
        var checkedTypes = expected.Count(l => l.Contains(" name ", StringComparison.Ordinal) && !unused.Contains(TypeOf(l)));
        if (differences.Count == 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"self-check: {checkedTypes} component types, {expected.Count(l => !unused.Contains(TypeOf(l)))} members, as listed"));
            if (unused.Count > 0)
            {
                output.WriteLine($"  not in this build (nothing makes them): {string.Join(", ", unused.Order(StringComparer.Ordinal).Select(Short))}");
            }

            return 0;
        }

        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"self-check FAILED: {differences.Count} differences between the component members this program finds and its list:"));
        foreach (var d in differences)
        {
            error.WriteLine("  " + d);
        }

        error.WriteLine($"A member listed but not found was removed by trimming (or renamed); if the change is meant, renew the list: {RenewCommand}");
        return 1;
    }

    private static string TypeOf(string line) => line[..line.IndexOf(' ', StringComparison.Ordinal)];

    private static string Short(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];

    /// <summary>
    /// The component types this build can make (it kept their parameterless constructor) or that the loaded game
    /// holds in its scene or in the templates its components refer to; the latter must be there whatever trimming did.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Asking for the constructor is the test of whether trimming kept the type.")]
    private static HashSet<string> MadeTypes()
    {
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in ComponentTypes())
        {
            if (HasConstructor(type))
            {
                made.Add(type.FullName!);
            }
        }

        using var host = new HeadlessHost();
        GameScene.Load(host.Runtime);
        var seen = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Node>(host.Scene.Roots);
        var components = new List<Component>();
        var referenced = new List<Node>();
        while (queue.TryDequeue(out var node))
        {
            if (!seen.Add(node))
            {
                continue;
            }

            node.GetComponents(components);
            foreach (var c in components)
            {
                made.Add(c.GetType().FullName!);
                referenced.Clear();
                ComponentMembers.AddReferencedNodes(c, referenced);
                referenced.ForEach(queue.Enqueue);
            }

            foreach (var child in node.Children)
            {
                queue.Enqueue(child);
            }
        }

        return made;
    }

    private static bool HasConstructor([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) =>
        type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The lines only one side has: "missing: ..." (listed, not found) and "not listed: ..." (found only).</summary>
    public static List<string> Compare(IReadOnlyList<string> expected, IReadOnlyList<string> found)
    {
        var have = new HashSet<string>(found, StringComparer.Ordinal);
        var want = new HashSet<string>(expected, StringComparer.Ordinal);
        var differences = new List<string>();
        differences.AddRange(expected.Where(l => !have.Contains(l)).Select(l => "missing: " + l));
        differences.AddRange(found.Where(l => !want.Contains(l)).Select(l => "not listed: " + l));
        return differences;
    }

    /// <summary><c>--list-members FILE</c>: writes what this program finds as the list to build in.</summary>
    public static void Write(string file)
    {
        var text = "# The component members the program finds by reflection, checked by `SlimeRunner --self-check`.\n" +
                   $"# Written by a JIT build; renew it after adding or changing a component: {RenewCommand}\n" +
                   string.Join('\n', Find()) + "\n";
        File.WriteAllText(file, text);
    }

    /// <summary>Every component type of the game's assemblies that can be made (abstract bases show through them).</summary>
    // Listing an assembly's types is what trimming may cut short: that is what this check is for, and a type it
    // dropped shows up as a difference.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A type the trimmer removed is reported as missing.")]
    private static IEnumerable<Type> ComponentTypes()
    {
        Assembly[] assemblies = [typeof(Component).Assembly, typeof(IServeMode).Assembly, typeof(GameScene).Assembly, typeof(SelfCheck).Assembly];
        return assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    /// <summary>The class names, in order, of the components on "ServeModes/Single" that start-up initialises.</summary>
    private static List<string> ServeModesInitialised()
    {
        using var host = new HeadlessHost();
        GameScene.Load(host.Runtime);
        var node = host.Scene.FindPath("ServeModes/Single") ?? throw new InvalidOperationException("The scene has no ServeModes/Single.");
        return [.. node.GetComponents<Component>().Where(c => c is IServeMode).Select(c => c.GetType().Name)];
    }
}
