using System.Diagnostics;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Runs the program with a small tmpfs mounted at a folder, in a mount namespace of its own (<c>unshare -m</c>, as
/// root), so a full disk is real and nothing outside the run sees it. After the run the script lists the folder and
/// copies what the run left there (but the filler) to "after" beside it, so the test can look at the files.
/// </summary>
internal static class SmallDisk
{
    /// <summary>Null where a private mount can be made; else why the tests that need one are skipped.</summary>
    public static readonly string? Missing = Probe();

    /// <summary>
    /// Runs the program with <paramref name="args"/> (where <c>{disk}</c> stands for the mounted folder) on a tmpfs of
    /// <paramref name="kilobytes"/>, first filled with <paramref name="fillKilobytes"/> of zeros.
    /// </summary>
    public static (ProgramRun Run, string[] Listing) Run(string root, int kilobytes, int fillKilobytes, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null, Action<System.Diagnostics.Process>? during = null)
    {
        var disk = Path.Combine(root, "disk");
        Directory.CreateDirectory(disk);
        var listing = Path.Combine(root, "listing.txt");
        var program = Path.Combine(AppContext.BaseDirectory, "SlimeRunner.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var line = string.Join(' ', args.Select(a => Quote(a.Replace("{disk}", disk, StringComparison.Ordinal))));
        var fill = fillKilobytes > 0 ? $"dd if=/dev/zero of={Quote(disk)}/.fill bs=1k count={fillKilobytes} 2>/dev/null; " : "";
        var script = $"mount -t tmpfs -o size={kilobytes}k tmpfs {Quote(disk)} || exit 99; {fill}" +
                     $"{Quote(dotnet)} {Quote(program)} {line}; code=$?; ls -la {Quote(disk)} | tail -n +2 > {Quote(listing)}; " +
                     $"rm -f {Quote(disk)}/.fill; mkdir -p {Quote(Path.Combine(root, "after"))}; cp -a {Quote(disk)}/. {Quote(Path.Combine(root, "after"))}/; exit $code";
        var run = ProgramRun.Start("unshare", ["-m", "--propagation", "private", "sh", "-c", script], environment, null, during, programIsDll: false);
        return (run, File.Exists(listing) ? File.ReadAllLines(listing) : []);
    }

    /// <summary>The names of the files a listing shows, with their sizes, leaving out "." and "..".</summary>
    public static Dictionary<string, long> Files(string[] listing)
    {
        var files = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var l in listing)
        {
            var parts = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 9 && parts[8] is not "." and not ".." && parts[0].StartsWith('-'))
            {
                files[string.Join(' ', parts[8..])] = long.Parse(parts[4], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return files;
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || VirtualDisplay.Find("unshare") is null)
        {
            return "needs unshare (util-linux) to mount a small disk";
        }

        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-m", "--propagation", "private", "sh", "-c", "mount -t tmpfs -o size=16k tmpfs /mnt"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "cannot mount a small tmpfs here (unshare -m needs root)";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "needs unshare (util-linux) to mount a small disk";
        }
    }
}

/// <summary>A fact that needs a small full disk; skipped with the reason where none can be mounted.</summary>
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute(bool window = false)
    {
        if (SmallDisk.Missing is { } missing)
        {
            Skip = missing;
        }
        else if (window && VirtualDisplay.Server is null)
        {
            Skip = VirtualDisplay.Missing;
        }
    }
}
