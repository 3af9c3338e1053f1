using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>Device input plus key presses scripted from the command line (checks under a virtual display).</summary>
internal sealed class ScriptedKeys(IInputSource device, IReadOnlyList<(long Frame, Key Key)> presses) : IInputSource
{
    private long _frame;

    /// <summary><paramref name="device"/> itself when nothing is scripted.</summary>
    public static IInputSource Wrap(IInputSource device, IReadOnlyList<(long Frame, Key Key)> presses) =>
        presses.Count == 0 ? device : new ScriptedKeys(device, presses);

    public void Poll(ref InputFrame frame)
    {
        device.Poll(ref frame);
        _frame++;
        foreach (var (at, key) in presses)
        {
            if (at == _frame)
            {
                frame.KeysDown?.Add(key);
            }
        }
    }
}
