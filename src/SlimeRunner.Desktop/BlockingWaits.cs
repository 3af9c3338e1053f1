using System.Diagnostics.CodeAnalysis;

// Task waits and results are banned (eng/BannedSymbols.txt); these members are where the sound device means to wait
// or reads a result it has checked is there. Elsewhere the wait is marked beside it (WindowRun, UiFonts, SoundBank).
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:SlimeRunner.Desktop.DeviceSink.Settle",
    Justification = "The device opener's result is read only once IsCompletedSuccessfully says it is there.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:SlimeRunner.Desktop.DeviceSink.Dispose",
    Justification = "Closing waits (at most CloseWait) for the device's close on its own thread, so a device that " +
                    "closes is closed before the program goes on, and one that hangs is left behind.")]
