/*
 * Builds a hidden page of key and pad bindings as a tree of UI nodes inside the pause panel.
 * BuildPauseCanvas calls it once, after the pause card and before the quit question, and the Rect,
 * Image and Text helpers and the shared pictures come from the class's other parts. A running
 * offset, measured down from the card's top, places the rows one after another and finally gives
 * the card its height.
 */
using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

// The pause panel's Controls page: one row per entry of ControlRows.All, then Reset and Back.
internal sealed partial class UiContent
{
    private const float ControlsCardWidth = 660f;
    private const float ControlsFirstRowTop = 250f;
    /// <summary>
    /// Top edge to top edge: rows are 58 high, so 8 units stay clear between them.
    /// </summary>
    private const float ControlsRowPitch = 66f;
    private static readonly Vector2 ControlsRowSize = new(620f, 58f);
    private static readonly Vector2 ControlsCellSize = new(126f, 50f);

    /// <summary>
    /// "PausePanel"/"ControlsPage", hidden: a card with the title, the note on how long bindings last, a row per action
    /// ("Card/ACTION" with "Label" and the cells "Key1", "Key2", "Pad", each a button with a "Focus" halo), then
    /// "Card/Reset" and "Card/Back" rows. Rows are anchored to the card's top; the menu scrolls them like its own.
    /// </summary>
    private void BuildControlsPage(Node panel)
    {
        var page = Rect(panel, "ControlsPage", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        page.GetComponent<UiRect>()!.Stretch();
        Image(page, null, Palette.Ink.WithAlpha(0.35f));
        // The height stays 0 until every row is placed and the total is known.
        var card = Rect(page, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ControlsCardWidth, 0f));
        Image(card, _pictures.RoundedRect(330, 430, 40f, "Card"), Palette.White);
        var title = Rect(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -65f), new Vector2(600f, 90f));
        Text(title, "CONTROLS", 64f, Palette.Ink, bold: true);
        var note = Rect(card, "Note", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(620f, 96f));
        Text(note, ControlRows.Note, SmallestText, Palette.Ink.WithAlpha(0.8f));

        var top = ControlsFirstRowTop;
        foreach (var entry in ControlRows.All)
        {
            // With the pivot on the top edge, top is where the row begins, not its centre. The
            // action's name becomes the node's name, so renaming an action changes the path to its
            // row.
            var row = Rect(card, entry.action.ToString(), new Vector2(0.5f, 1f), new Vector2(0f, -top), ControlsRowSize, pivot: new Vector2(0.5f, 1f));
            Image(row, _pictures.RoundedRect(270, 29, 14f, "ControlsRow"), RowColour);
            var label = Rect(row, "Label", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(196f, 58f), pivot: new Vector2(0f, 0.5f));
            Text(label, entry.label, SmallestText, Palette.Ink, bold: true).alignment = TextAnchor.MiddleLeft;
            for (var c = 0; c < ControlRows.Cells.Length; c++)
            {
                // Measured from the row's centre: left half, 10 margin, 196 label, 6 gap, then
                // half a cell. The centres fall at -35, 97 and 229, so the third cell ends at 292,
                // 18 short of the row's edge at 310.
                var x = -ControlsRowSize.X / 2f + 10f + 196f + 6f + ControlsCellSize.X / 2f + c * (ControlsCellSize.X + 6f);
                var cell = Rect(row, ControlRows.Cells[c], new Vector2(0.5f, 0.5f), new Vector2(x, 0f), ControlsCellSize);
                // Made before the face so that it lies behind it, showing 7 units at each side and
                // 5 above and below.
                var halo = Rect(cell, "Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, ControlsCellSize + new Vector2(14f, 10f));
                Image(halo, _pictures.RoundedRect(120, 40, 18f, "FocusHalo"), FocusHalo);
                halo.SetActive(false);
                var face = Rect(cell, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, ControlsCellSize);
                Image(face, _pictures.RoundedRect(68, 25, 12f, "ControlsCell"), Palette.Button);
                cell.AddComponent<UiButton>();
                var text = Rect(cell, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, ControlsCellSize);
                Text(text, "", SmallestText, Palette.White, bold: true);
            }

            top += ControlsRowPitch;
        }

        // Added to the 8 units left after the last row, this sets Reset 20 below it.
        top += 12f;
        foreach (var (name, label) in new[] { ("Reset", "RESET"), ("Back", "BACK") })
        {
            var size = new Vector2(420f, 80f);
            var row = Rect(card, name, new Vector2(0.5f, 1f), new Vector2(0f, -top), size, pivot: new Vector2(0.5f, 1f));
            var halo = Rect(row, "Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(20f, 20f));
            Image(halo, _pictures.RoundedRect(120, 40, 18f, "FocusHalo"), FocusHalo);
            halo.SetActive(false);
            var button = Rect(row, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            Image(button, _pictures.RoundedRect(210, 40, 20f, "PauseButton"), name == "Back" ? Palette.ButtonGreen : Palette.Button);
            button.AddComponent<UiButton>();
            var text = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            Text(text, label, 40f, Palette.White, bold: true, shadow: true);
            top += size.Y + 14f;
        }

        // Takes off the gap added after Back, then adds the bottom margin: n action rows give 66n
        // + 481, so 6 would give 877.
        card.GetComponent<UiRect>()!.SizeDelta = new Vector2(ControlsCardWidth, top - 14f + PauseBottomPad);
        page.SetActive(false);
    }
}
