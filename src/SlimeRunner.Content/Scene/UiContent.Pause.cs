using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

// The pause panel: its own canvas over the game, which alone takes presses while the game is paused.
internal sealed partial class UiContent
{
    private static readonly Color FocusHalo = Palette.Gold;
    private static readonly Color RowColour = Palette.Ink.WithAlpha(0.08f);

    private const float PauseCardWidth = 620f;
    private const float PauseFirstRowTop = 140f;
    private const float PauseBottomPad = 45f;
    private static readonly Vector2 PauseButtonSize = new(460f, 96f);
    private static readonly Vector2 PauseRowSize = new(540f, 70f);

    /// <summary>
    /// "The-UI"/"PauseCanvas" with the pause menu on it and, hidden, "PausePanel": a dimmed screen and a card with one
    /// row per entry of <see cref="PauseRows.All"/> ("Card/NAME"), then the quit question over it. Each row's
    /// control (its "Button", "Toggle", "Slider" or "Choice") has a gold halo behind it, "Focus", shown while the
    /// keyboard focus is on it. Rows are anchored to the card's top; the panel moves them when it scrolls.
    /// </summary>
    private void BuildPauseCanvas(Node ui)
    {
        var canvasNode = new Node("PauseCanvas", ui);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.Modal = true;
        canvas.MinScaleFactor = MinTextPixels / SmallestText;
        canvas.MinSize = SmallestCanvas;
        canvasNode.AddComponent<CanvasTextSize>();
        canvasNode.AddComponent<PauseMenu>();

        var panel = Rect(canvasNode, "PausePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();
        Image(panel, null, Palette.Ink.WithAlpha(0.55f));

        var card = Rect(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PauseCardWidth, 0f));
        Image(card, _pictures.RoundedRect(310, 430, 40f, "Card"), Palette.White);
        var title = Rect(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(560f, 100f));
        Text(title, "PAUSED", 72f, Palette.Ink, bold: true);

        var top = PauseFirstRowTop;
        PauseRowKind? last = null;
        foreach (var row in PauseRows.All)
        {
            var isButton = row.kind == PauseRowKind.Button;
            if (last is { } previous)
            {
                // A wider gap where the buttons end and the settings begin.
                top += (previous == PauseRowKind.Button) == isButton ? (isButton ? 16f : 10f) : 43f;
            }

            var size = isButton ? PauseButtonSize : PauseRowSize;
            var node = Rect(card, row.name, new Vector2(0.5f, 1f), new Vector2(0f, -top), size, pivot: new Vector2(0.5f, 1f));
            switch (row.kind)
            {
                case PauseRowKind.Button:
                    PauseButton(node, row, size);
                    break;
                case PauseRowKind.Switch:
                    Switch(node, row.label);
                    break;
                case PauseRowKind.Slider:
                    Slider(node, row.label);
                    break;
                case PauseRowKind.Choice:
                    Choice(node, row.label);
                    break;
            }

            top += size.Y;
            last = row.kind;
        }

        card.GetComponent<UiRect>()!.SizeDelta = new Vector2(PauseCardWidth, top + PauseBottomPad);
        BuildControlsPage(panel);
        BuildQuitConfirm(panel);
        panel.SetActive(false);
    }

    /// <summary>"QuitConfirm": the question over a darker screen (a press on it means No), No and Yes buttons.</summary>
    private void BuildQuitConfirm(Node panel)
    {
        var confirm = Rect(panel, "QuitConfirm", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        confirm.GetComponent<UiRect>()!.Stretch();
        Image(confirm, null, Palette.Ink.WithAlpha(0.45f));
        confirm.AddComponent<UiButton>().pressed_scale = 1f;
        var card = Rect(confirm, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 300f));
        Image(card, _pictures.RoundedRect(280, 150, 40f, "ConfirmCard"), Palette.White);
        var text = Rect(card, "Text", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 90f));
        Text(text, "Quit the game?", 52f, Palette.Ink, bold: true);
        var size = new Vector2(220f, 96f);
        ConfirmButton(card, "YesButton", "YES", new Vector2(-125f, 80f), size, Color.FromHex(0xFF6F91));
        ConfirmButton(card, "NoButton", "NO", new Vector2(125f, 80f), size, Palette.ButtonGreen);
        confirm.SetActive(false);
    }

    private void ConfirmButton(Node card, string name, string label, Vector2 position, Vector2 size, Color colour)
    {
        var halo = Rect(card, name + "Focus", new Vector2(0.5f, 0f), position, size + new Vector2(20f, 20f));
        Image(halo, _pictures.RoundedRect(120, 40, 18f, "FocusHalo"), FocusHalo);
        halo.SetActive(false);
        var button = Rect(card, name, new Vector2(0.5f, 0f), position, size);
        Image(button, _pictures.RoundedRect(110, 48, 24f, "ConfirmButton"), colour);
        button.AddComponent<UiButton>();
        var text = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text(text, label, 44f, Palette.White, bold: true, shadow: true);
    }

    private void Halo(Node parent, Vector2 position, Vector2 size)
    {
        var halo = Rect(parent, "Focus", new Vector2(0.5f, 0.5f), position, size + new Vector2(20f, 20f));
        Image(halo, _pictures.RoundedRect(120, 40, 18f, "FocusHalo"), FocusHalo);
        halo.SetActive(false);
    }

    private void PauseButton(Node row, PauseRow entry, Vector2 size)
    {
        Halo(row, Vector2.Zero, size);
        var button = Rect(row, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var colour = entry.look switch
        {
            PauseRowLook.Main => Palette.ButtonGreen,
            PauseRowLook.Warning => Color.FromHex(0xFF6F91),
            _ => Palette.Button,
        };
        Image(button, _pictures.RoundedRect(230, 48, 24f, "PauseButton"), colour);
        button.AddComponent<UiButton>();
        var text = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text(text, entry.label, 44f, Palette.White, bold: true, shadow: true);
    }

    /// <summary>A row with its label on the left and an on/off pill ("Toggle", a button) on the right.</summary>
    private void Switch(Node row, string label) => Pill(row, label, "Toggle", 150f, 175f, Palette.ButtonGreen, "ON");

    /// <summary>
    /// A row with a pill on the right ("Choice", a button) that shows the value chosen: wider than the switch's pill
    /// and moved left by half the difference, so it stays clear of the label's box.
    /// </summary>
    private void Choice(Node row, string label) => Pill(row, label, "Choice", 170f, 165f, Palette.Button, "");

    /// <summary>A row's label and, <paramref name="x"/> right of its centre, a pill button named <paramref name="name"/>.</summary>
    private void Pill(Node row, string label, string name, float width, float x, Color colour, string caption)
    {
        RowLabel(row, label);
        var size = new Vector2(width, 60f);
        Halo(row, new Vector2(x, 0f), size);
        var pill = Rect(row, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), size);
        Image(pill, _pictures.RoundedRect((int)(width / 2f), 30, 15f, name), colour);
        pill.AddComponent<UiButton>();
        var text = Rect(pill, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Text(text, caption, SmallestText, Palette.White, bold: true);
    }

    /// <summary>A row with a slider on the right: "Slider" takes presses, its "Fill" shows the value.</summary>
    private void Slider(Node row, string label)
    {
        // A narrower label leaves room for the value in per cent between it and the track.
        RowLabel(row, label, 190f);
        var size = new Vector2(230f, 60f);
        Halo(row, new Vector2(135f, 0f), size);
        var slider = Rect(row, "Slider", new Vector2(0.5f, 0.5f), new Vector2(135f, 0f), size);
        slider.AddComponent<BoxCollider2D>().Size = size;
        var track = Rect(slider, "Track", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(170f, 24f));
        Image(track, _pictures.RoundedRect(105, 12, 6f, "SliderTrack"), Palette.Ink.WithAlpha(0.25f));
        var fill = Rect(slider, "Fill", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(170f, 24f));
        Image(fill, _pictures.RoundedRect(105, 12, 6f, "SliderFill"), Palette.ButtonGreen).fill_amount = 1f;
        var value = Rect(slider, "Text", new Vector2(0f, 0.5f), new Vector2(-15f, 0f), new Vector2(120f, 60f));
        Text(value, "100%", SmallestText, Palette.Ink, bold: true).alignment = TextAnchor.MiddleRight;
    }

    private void RowLabel(Node row, string label, float width = 320f)
    {
        Image(row, _pictures.RoundedRect(270, 35, 17f, "PauseRow"), RowColour);
        // Left-aligned from the same edge whatever its width.
        var text = Rect(row, "Label", new Vector2(0.5f, 0.5f), new Vector2(-250f + width / 2f, 0f), new Vector2(width, 70f));
        var t = Text(text, label, SmallestText, Palette.Ink, bold: true);
        t.alignment = TextAnchor.MiddleLeft;
    }
}
