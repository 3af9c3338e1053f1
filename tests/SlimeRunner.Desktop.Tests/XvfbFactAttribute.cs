namespace SlimeRunner.Desktop.Tests;

/// <summary>Where a window can be opened under a virtual display (xvfb-run on the path); skipped elsewhere.</summary>
internal static class Xvfb
{
    public static readonly string? Runner = Find();

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, "xvfb-run");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    public const string Missing = "needs xvfb-run to open a window under a virtual display";
}

/// <summary>A fact that opens a window under Xvfb.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb.Runner is null)
        {
            Skip = Xvfb.Missing;
        }
    }
}

/// <summary>A theory whose cases open a window under Xvfb.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Xvfb.Runner is null)
        {
            Skip = Xvfb.Missing;
        }
    }
}
