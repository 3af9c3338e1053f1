using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SlimeRunner.Desktop;

/// <summary>
/// Where start-up time goes, from the process's start (as the system recorded it) to the end of the first drawn
/// frame: the runtime up to Main, then each stage the window run marks. Printed with <c>--startup-times</c>.
/// </summary>
internal static class StartupTimes
{
    private static readonly List<(string Stage, DateTime At)> Marks = [];

    /// <summary>When Main began; set first thing in Main.</summary>
    public static DateTime MainStarted { get; set; }

    /// <summary>Records that <paramref name="stage"/> has just ended.</summary>
    public static void Mark(string stage) => Marks.Add((stage, DateTime.UtcNow));

    /// <summary>One line: the total, then every stage's share in milliseconds.</summary>
    public static string Report()
    {
        using var self = Process.GetCurrentProcess();
        var start = self.StartTime.ToUniversalTime();
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        var total = Marks.Count > 0 ? (Marks[^1].At - start).TotalMilliseconds : 0;
        line.Append(inv, $"startup: first frame {total:F0} ms after the process started (runtime to Main {(MainStarted - start).TotalMilliseconds:F0}");
        var last = MainStarted;
        foreach (var (stage, at) in Marks)
        {
            line.Append(inv, $", {stage} {(at - last).TotalMilliseconds:F0}");
            last = at;
        }

        return line.Append(" ms)").ToString();
    }
}
