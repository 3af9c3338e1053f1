using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// M says what it did in a toast that stays two seconds of real time, paused or not, and a newer toast replaces an
/// older one; a long line is broken after its first ": " so it stays inside the toast.
/// </summary>
public sealed class ToastTests : GameFixture
{
    private GameToast Toast => GameToast.instance!;

    private void Key(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void M_shows_sound_off_then_sound_on_for_two_seconds_of_real_time_even_while_paused()
    {
        Assert.Null(Toast.shown);

        Key(SlimeRunner.Engine.Key.M);
        Assert.Equal("Sound off", Toast.shown);
        Host.RunSeconds(1.5f);
        Key(SlimeRunner.Engine.Key.M);
        Assert.Equal("Sound on", Toast.shown);

        // Paused game time stops; the toast's clock does not.
        Key(SlimeRunner.Engine.Key.Escape);
        Assert.True(PauseMenu.instance!.is_paused);
        Host.RunSeconds(1.9f);
        Assert.Equal("Sound on", Toast.shown);
        Host.RunSeconds(0.2f);
        Assert.Null(Toast.shown);
    }

    [Theory]
    [InlineData("Screenshot saved:\nSlimeRunner-20270103-101010-123.png", "Screenshot saved:\nSlimeRunner-20270103-101010-123.png")]
    [InlineData("Screenshot not saved: no space left on the disc for it.", "Screenshot not saved:\nno space left on the disc for it.")]
    [InlineData("Sound off", "Sound off")]
    public void A_long_line_is_broken_after_its_first_colon(string words, string shown)
    {
        Toast.Show(words);

        Assert.Equal(shown, Toast.shown);
    }
}
