using System.Diagnostics.CodeAnalysis;

// Task waits and results are banned (eng/BannedSymbols.txt); these classes are where the program means to wait or
// reads a result it has checked is there. Scoped to the class for now: both are being reworked, and a member target
// would go stale with every signature change.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type",
    Target = "~T:SlimeRunner.Desktop.WindowRun",
    Justification = "The window takes the scene from the loading thread at its hand-over point (the first frame " +
                    "needs it), and a failed start waits for a load still running so its runtime is disposed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type",
    Target = "~T:SlimeRunner.Desktop.DeviceSink",
    Justification = "The device opener's result is read only once IsCompletedSuccessfully says it is there; closing " +
                    "waits for the opener so a device it opened is closed, not leaked.")]
