using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>A headless run's input with a scripted pad read through the same reader the window uses.</summary>
internal sealed class FakePadInput(IInputSource inner, FakeGamepads pads) : IInputSource
{
    private readonly GamepadReader _reader = new(pads);
    private long _frame;

    /// <summary>The script <c>--fake-pad</c> names, or none; a file that cannot be read or parsed is a <see cref="GameStartException"/>.</summary>
    public static FakeGamepads? Read(Options options)
    {
        if (options.FakePad is not { } path)
        {
            return null;
        }

        try
        {
            return FakeGamepads.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"Cannot read the pad script '{path}': {e.Message}");
        }
        catch (FormatException e)
        {
            throw new GameStartException(e.Message);
        }
    }

    public void Poll(ref InputFrame frame)
    {
        inner.Poll(ref frame);
        pads.Advance(++_frame);
        _reader.Collect();
        _reader.Fill(ref frame);
    }
}
