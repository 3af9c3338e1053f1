using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Asks a run to stop at the end of its frame and close every output as if it had ended: Ctrl+C (SIGINT), SIGTERM and
/// SIGHUP, or a standard output whose reader went away. The run loops look at <see cref="Requested"/> after each frame;
/// the program then exits with <see cref="ExitCode"/> (128 plus the signal's number). A second signal while the first
/// is being handled ends the process at once, as a user pressing Ctrl+C twice expects.
/// </summary>
internal static class RunStop
{
    private static int _code;
    private static readonly List<PosixSignalRegistration> Registrations = [];

    /// <summary>True once a stop was asked for.</summary>
    public static bool Requested => Volatile.Read(ref _code) != 0;

    /// <summary>The exit code the stop asks for, or null when none was asked for.</summary>
    public static int? ExitCode => Volatile.Read(ref _code) is var code and not 0 ? code : null;

    /// <summary>Exit code for a standard output that was closed (as a writer killed by SIGPIPE).</summary>
    public const int OutputClosedCode = 141;

    /// <summary>Catches the three signals; called once at the start of the program.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsWindows())
        {
            Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Handle(c, 130)));
            return;
        }

        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Handle(c, 130)));
        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Handle(c, 143)));
        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Handle(c, 129)));
    }

    /// <summary>Asks for a stop with <paramref name="code"/>; the first request wins.</summary>
    public static void Request(int code) => Interlocked.CompareExchange(ref _code, code, 0);

    private static void Handle(PosixSignalContext context, int code)
    {
        // The first one stops the run at the end of its frame; a second one is not held back.
        context.Cancel = Interlocked.CompareExchange(ref _code, code, 0) == 0;
    }
}
