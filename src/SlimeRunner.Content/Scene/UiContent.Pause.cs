using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

// The pause panel: its own canvas over the game, which alone takes presses while the game is paused.
internal static partial class UiContent
{
    private static readonly Color FocusHalo = Palette.Gold;
    private static readonly Color RowColour = Palette.Ink.WithAlpha(0.08f);

    /// <summary>
    /// "The-UI"/"PauseCanvas" with the pause menu on it and, hidden, "PausePanel": a dimmed screen, a card with
    /// Resume, Restart level and Quit, and the in-session switches (reduce motion, frame rate, sound, volume). Each
    /// focusable item has a gold halo behind it, "…Focus", shown while the keyboard focus is on it.
    /// </summary>
    private static void BuildPauseCanvas(Node ui)
    {
        var canvasNode = new Node("PauseCanvas", ui);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.Modal = true;
        canvas.MinScaleFactor = MinTextPixels / SmallestText;
        canvasNode.AddComponent<PauseMenu>();

        var panel = Rect(canvasNode, "PausePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();
        Image(panel, null, Palette.Ink.WithAlpha(0.55f));

        var card = Rect(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 860f));
        Image(card, UiArt.RoundedRect(310, 430, 40f, "Card"), Palette.White);
        var title = Rect(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(560f, 100f));
        Text(title, "PAUSED", 72f, Palette.Ink, bold: true);

        PauseButton(card, "ResumeButton", "RESUME", 240f, Palette.ButtonGreen);
        PauseButton(card, "RestartButton", "RESTART LEVEL", 128f, Palette.Button);
        PauseButton(card, "QuitButton", "QUIT", 16f, Color.FromHex(0xFF6F91));

        Switch(card, "ReduceMotion", "Reduce motion", -110f);
        Switch(card, "ShowFrameRate", "Show frame rate", -190f);
        Switch(card, "Sound", "Sound", -270f);
        Slider(card, "Volume", "Volume", -350f);
        panel.SetActive(false);
    }

    private static void Halo(Node parent, string name, Vector2 position, Vector2 size)
    {
        var halo = Rect(parent, name + "Focus", new Vector2(0.5f, 0.5f), position, size + new Vector2(20f, 20f));
        Image(halo, UiArt.RoundedRect(120, 40, 18f, "FocusHalo"), FocusHalo);
        halo.SetActive(false);
    }

    private static void PauseButton(Node card, string name, string label, float y, Color colour)
    {
        var size = new Vector2(460f, 96f);
        Halo(card, name, new Vector2(0f, y), size);
        var button = Rect(card, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), size);
        Image(button, UiArt.RoundedRect(230, 48, 24f, "PauseButton"), colour);
        button.AddComponent<UiButton>();
        var text = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text(text, label, 44f, Palette.White, bold: true, shadow: true);
    }

    /// <summary>A row with its label on the left and an on/off pill ("…/Toggle", a button) on the right.</summary>
    private static void Switch(Node card, string name, string label, float y)
    {
        var row = Row(card, name, label, y);
        var size = new Vector2(150f, 60f);
        Halo(row, "Toggle", new Vector2(175f, 0f), size);
        var toggle = Rect(row, "Toggle", new Vector2(0.5f, 0.5f), new Vector2(175f, 0f), size);
        Image(toggle, UiArt.RoundedRect(75, 30, 15f, "Toggle"), Palette.ButtonGreen);
        toggle.AddComponent<UiButton>();
        var text = Rect(toggle, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text(text, "ON", SmallestText, Palette.White, bold: true);
    }

    /// <summary>A row with a slider on the right: "…/Slider" takes presses, its "Fill" shows the value.</summary>
    private static void Slider(Node card, string name, string label, float y)
    {
        var row = Row(card, name, label, y);
        var size = new Vector2(230f, 60f);
        Halo(row, "Slider", new Vector2(135f, 0f), size);
        var slider = Rect(row, "Slider", new Vector2(0.5f, 0.5f), new Vector2(135f, 0f), size);
        slider.AddComponent<BoxCollider2D>().Size = size;
        var track = Rect(slider, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 24f));
        Image(track, UiArt.RoundedRect(105, 12, 6f, "SliderTrack"), Palette.Ink.WithAlpha(0.25f));
        var fill = Rect(slider, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 24f));
        Image(fill, UiArt.RoundedRect(105, 12, 6f, "SliderFill"), Palette.ButtonGreen).fill_amount = 1f;
    }

    private static Node Row(Node card, string name, string label, float y)
    {
        var row = Rect(card, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(540f, 70f));
        Image(row, UiArt.RoundedRect(270, 35, 17f, "PauseRow"), RowColour);
        var text = Rect(row, "Label", new Vector2(0.5f, 0.5f), new Vector2(-90f, 0f), new Vector2(320f, 70f));
        var t = Text(text, label, SmallestText, Palette.Ink, bold: true);
        t.alignment = TextAnchor.MiddleLeft;
        return row;
    }
}
