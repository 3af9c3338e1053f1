using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// A lost X connection (the server quit, the session ended): Xlib calls its I/O error handler and ends the process
/// when the handler returns, so nothing after that call runs. The handler installed here closes the run's outputs
/// first (the level lines, the recording, the sound file), says what happened in one line and ends the process
/// with exit code 1 itself.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The exit code of a run whose display went away.</summary>
    public const int ExitCode = 1;

    private static Action? _finish;

    /// <summary>
    /// Installs the handler once the window is open (the window's own set-up may install one of its own first);
    /// <paramref name="finish"/> closes the outputs and is called at most once. False where there is no libX11.
    /// </summary>
    public static bool Install(Action finish)
    {
        if (!OperatingSystem.IsLinux() ||
            (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
        {
            return false;
        }

        _finish = finish;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&Lost);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(nint display)
    {
        var finish = Interlocked.Exchange(ref _finish, null);
        try
        {
            finish?.Invoke();
            ConsoleLines.Error("Slime Runner lost its display (the connection to the X server closed); the run stopped and its files were closed.");
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (Exception e)
        {
            // Nothing may escape into Xlib; the exit below still comes.
            try
            {
                Console.Error.WriteLine("Slime Runner lost its display and could not close every file: " + e.Message);
            }
            catch (IOException)
            {
            }
        }

        // Returning would let Xlib end the process with its own message: end it here, the outputs closed.
        Exit(ExitCode);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int code);
}
