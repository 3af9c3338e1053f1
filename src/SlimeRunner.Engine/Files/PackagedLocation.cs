using System.Diagnostics.CodeAnalysis;

namespace SlimeRunner.Engine;

/// <summary>
/// Locations of files packaged with the app: "jar:" + the app package's path + "!/assets/" + NAME, as on a phone
/// where the assets sit inside the installed package. Only NAME matters here: a platform maps it onto its own
/// assets folder, whatever the package part says.
/// </summary>
public static class PackagedLocation
{
    /// <summary>Start of every packaged location.</summary>
    public const string Scheme = "jar:";

    /// <summary>Separates the package path from the name inside its assets folder.</summary>
    public const string AssetsMarker = "!/assets/";

    /// <summary>The location of <paramref name="name"/> inside the package at <paramref name="packagePath"/>.</summary>
    public static string Combine(string packagePath, string name) => Scheme + packagePath + AssetsMarker + name;

    /// <summary>
    /// The NAME part of a packaged location (may be empty for the assets folder itself); false for anything that is
    /// not a packaged location. The name is not checked for safety here: see <see cref="AssetFolder"/>.
    /// </summary>
    public static bool TryGetName(string location, [NotNullWhen(true)] out string? name)
    {
        name = null;
        if (!location.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return false;
        }

        var marker = location.IndexOf(AssetsMarker, Scheme.Length, StringComparison.Ordinal);
        if (marker < 0)
        {
            // "jar:…!/assets" without the slash names the assets folder itself.
            const string bare = "!/assets";
            if (!location.EndsWith(bare, StringComparison.Ordinal))
            {
                return false;
            }

            name = "";
            return true;
        }

        name = location[(marker + AssetsMarker.Length)..];
        return true;
    }
}
