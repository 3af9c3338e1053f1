using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Raises the sound device's thread above the game's others, as audio programs do: on a busy machine a thread at
/// the usual priority waits its turn for longer than the server's few milliseconds of buffer, and the listener
/// hears the gap. Linux: real-time round-robin at a low priority when the user's limits allow it (as root, or with
/// an rtprio limit), else a nice value of −10 when allowed, else nothing; elsewhere the runtime's highest priority.
/// Measuring runs can leave it off with <c>SLIMERUNNER_AUDIO_PRIORITY=normal</c>.
/// </summary>
internal static partial class AudioThreadPriority
{
    /// <summary>The environment variable that leaves the device's thread at the usual priority (a measuring aid).</summary>
    public const string Variable = "SLIMERUNNER_AUDIO_PRIORITY";

    private const int SchedRoundRobin = 2;
    private const int SchedResetOnFork = 0x40000000;
    private const int RealTimePriority = 10;
    private const int Nice = -10;

    [ThreadStatic]
    private static bool _raised;

    /// <summary>What the last raise gave ("real-time", "nice -10", "normal"), or null before any.</summary>
    public static string? Outcome { get; private set; }

    /// <summary>
    /// The device's thread, at the start of each callback: the first call on a thread raises it; later calls cost a
    /// thread-static read.
    /// </summary>
    public static void RaiseOnce()
    {
        if (_raised)
        {
            return;
        }

        _raised = true;
        Outcome = Raise();
    }

    /// <summary>
    /// A thread about to start a sound library's own threads (our stream's opener, before PulseAudio's client library
    /// starts the thread that talks to the server): raised the same way, so the threads it starts take the priority
    /// with them (one left at the usual priority runs the server's buffer dry as surely as a slow mixing thread).
    /// </summary>
    public static void RaiseWithTheThreadsItStarts()
    {
        if (_raised)
        {
            return;
        }

        _raised = true;
        Outcome = Raise(inherited: true);
    }

    private static string Raise(bool inherited = false)
    {
        if (Environment.GetEnvironmentVariable(Variable) == "normal")
        {
            return "normal";
        }

        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.Highest;
            return "highest";
        }

        // pid 0 is the calling thread for both calls.
        var param = new SchedParam { Priority = RealTimePriority };
        if (SetScheduler(0, SchedRoundRobin | (inherited ? 0 : SchedResetOnFork), ref param) == 0)
        {
            return "real-time";
        }

        return SetPriority(0, 0, Nice) == 0 ? $"nice {Nice}" : "normal";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler")]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);
}
