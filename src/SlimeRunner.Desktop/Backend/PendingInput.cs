using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>The window's input, for a game loaded before the window opened: polls nothing until it is connected.</summary>
internal sealed class PendingInput : IInputSource
{
    /// <summary>The device, once the window is open.</summary>
    public IInputSource? Device { get; set; }

    public void Poll(ref InputFrame frame) => Device?.Poll(ref frame);
}
