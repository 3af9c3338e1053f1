using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Content;

/// <summary>
/// "The-UI"/"Canvas" on the 750 × 1334 reference screen: the move panel under everything, the game panel (level,
/// form progress, bullets), the wait panel with the start button, and the end panel with its win and failure parts.
/// </summary>
internal static class UiContent
{
    private static readonly Color Shadow = Palette.Ink.WithAlpha(0.45f);

    /// <summary>No text is drawn smaller than this many pixels, at any window size the game allows.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>The smallest text size on the canvas, in canvas units; the canvas never scales it below <see cref="MinTextPixels"/>.</summary>
    public const float SmallestText = 34f;

    public static Node Build()
    {
        var ui = new Node("The-UI");
        var canvasNode = new Node("Canvas", ui);
        canvasNode.AddComponent<Canvas>().MinScaleFactor = MinTextPixels / SmallestText;

        var move = Rect(canvasNode, "MovePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        move.GetComponent<UiRect>()!.Stretch();
        move.AddComponent<BoxCollider2D>().Size = new Vector2(750f, 1334f);

        BuildGamePanel(canvasNode).SetActive(false);
        BuildWaitPanel(canvasNode);
        BuildEndPanel(canvasNode).SetActive(false);
        return ui;
    }

    private static Node BuildGamePanel(Node canvas)
    {
        var panel = Rect(canvas, "GamePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();

        var level = Rect(panel, "LevelInfo", new Vector2(0f, 1f), new Vector2(30f, -46f), new Vector2(190f, 68f), pivot: new Vector2(0f, 1f));
        Image(level, UiArt.RoundedRect(190, 68, 34f, "LevelBadge"), Palette.Panel);
        var levelText = Rect(level, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 68f));
        Text(levelText, "Level1", 36f, Palette.White, bold: true);

        var form = Rect(panel, "PlayerFormInfo", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 90f));
        var track = Rect(form, "ProgressTrack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 30f));
        Image(track, UiArt.RoundedRect(300, 30, 15f, "ProgressTrack"), Palette.Panel);
        var fill = Rect(form, "PlayerFormProgress", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(292f, 22f));
        Image(fill, UiArt.RoundedRect(292, 22, 11f, "ProgressFill"), Color.FromHex(0x7CF06A)).fill_amount = 0f;
        var pre = Rect(form, "PrePlayerImage", new Vector2(0.5f, 0.5f), new Vector2(-192f, 4f), new Vector2(84f, 84f));
        Image(pre, FormPictures.All[0], Palette.White).preserve_aspect = true;
        var next = Rect(form, "NextPlayerImage", new Vector2(0.5f, 0.5f), new Vector2(192f, 4f), new Vector2(84f, 84f));
        Image(next, FormPictures.All[1], Palette.White).preserve_aspect = true;

        var bullets = Rect(panel, "BulletInfo", new Vector2(1f, 1f), new Vector2(-30f, -46f), new Vector2(190f, 68f), pivot: new Vector2(1f, 1f));
        Image(bullets, UiArt.RoundedRect(190, 68, 34f, "BulletBadge"), Palette.Panel);
        var drop = Rect(bullets, "Icon", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(44f, 44f));
        Image(drop, UiArt.Disc(44, "BulletIcon"), SlimeLooks.PartColour(0));
        var count = Rect(bullets, "BulletCount", new Vector2(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(130f, 68f));
        Text(count, "0/10", 36f, Palette.White, bold: true);
        return panel;
    }

    private static Node BuildWaitPanel(Node canvas)
    {
        var panel = Rect(canvas, "WaitPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();

        var title = Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(700f, 130f));
        Text(title, "SLIME RUNNER", 92f, Palette.White, bold: true, shadow: true);
        var subtitle = Rect(panel, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -325f), new Vector2(560f, 64f));
        Image(subtitle, UiArt.RoundedRect(560, 64, 32f, "Subtitle"), Palette.Panel);
        var subtitleText = Rect(subtitle, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 64f));
        Text(subtitleText, "Merge slimes. Beat the boss!", SmallestText, Palette.White, bold: true);

        var hint = Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(560f, 76f));
        Image(hint, UiArt.RoundedRect(560, 76, 38f, "Hint"), Palette.Panel);
        var hintText = Rect(hint, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 76f));
        Text(hintText, "<  DRAG TO STEER  >", 36f, Palette.White, bold: true);

        Button(panel, "StartButton", "START", new Vector2(0f, 290f), Palette.Button);
        return panel;
    }

    private static Node BuildEndPanel(Node canvas)
    {
        var panel = Rect(canvas, "EndPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();
        Image(panel, null, Palette.Ink.WithAlpha(0.35f));

        var win = Rect(panel, "WinEnd", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        win.GetComponent<UiRect>()!.Stretch();
        var winCard = Banner(win, "LEVEL CLEAR!", Color.FromHex(0xFFD23F));
        for (var i = 0; i < 3; i++)
        {
            var star = Rect(winCard, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(-130f + 130f * i, i == 1 ? 10f : -10f), new Vector2(110f, 110f));
            Image(star, UiArt.Star(96, "Star"), Palette.Gold);
        }

        var winText = Rect(winCard, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 60f));
        Text(winText, "The boss is beaten!", 40f, Palette.Ink, bold: true);
        Button(win, "NextButton", "NEXT", new Vector2(0f, 360f), Palette.ButtonGreen);

        var fail = Rect(panel, "FailEnd", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fail.GetComponent<UiRect>()!.Stretch();
        var failCard = Banner(fail, "OOPS!", Color.FromHex(0xFF6F91));
        var sad = Rect(failCard, "Slime", new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(120f, 120f));
        Image(sad, FormPictures.All[0], Palette.White).preserve_aspect = true;
        var failText = Rect(failCard, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 60f));
        Text(failText, "Grab slimes, dodge the traps!", SmallestText, Palette.Ink, bold: true);
        Button(fail, "ResumeButton", "RETRY", new Vector2(0f, 360f), Palette.Button);
        fail.SetActive(false);
        return panel;
    }

    /// <summary>A white card under a coloured ribbon with big words; returns the card for its contents.</summary>
    private static Node Banner(Node parent, string words, Color colour)
    {
        var card = Rect(parent, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(600f, 300f));
        Image(card, UiArt.RoundedRect(300, 150, 40f, "Card"), Palette.White);
        var ribbon = Rect(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(640f, 120f));
        Image(ribbon, UiArt.RoundedRect(320, 60, 30f, "Ribbon"), colour);
        var text = Rect(ribbon, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 120f));
        Text(text, words, 72f, Palette.White, bold: true, shadow: true);
        return card;
    }

    /// <summary>A fat pill button with a darker lip under it, anchored to the bottom centre.</summary>
    private static void Button(Node parent, string name, string label, Vector2 fromBottom, Color colour)
    {
        var lip = Rect(parent, name + "Lip", new Vector2(0.5f, 0f), fromBottom + new Vector2(0f, -10f), new Vector2(420f, 130f));
        Image(lip, UiArt.RoundedRect(210, 65, 32f, "ButtonLip"), colour * 0.72f);
        var button = Rect(parent, name, new Vector2(0.5f, 0f), fromBottom, new Vector2(420f, 130f));
        Image(button, UiArt.RoundedRect(210, 65, 32f, "Button"), colour);
        button.AddComponent<UiButton>();
        var text = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f));
        Text(text, label, 60f, Palette.White, bold: true, shadow: true);
    }

    private static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent) { Layer = Layers.NameToLayer("UI") };
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return node;
    }

    private static UiImage Image(Node node, Sprite? sprite, Color colour)
    {
        var image = node.AddComponent<UiImage>();
        image.sprite = sprite;
        image.color = colour;
        return image;
    }

    private static void Text(Node node, string words, float size, Color colour, bool bold = false, bool shadow = false)
    {
        var text = node.AddComponent<UiText>();
        text.text = words;
        text.font_size = size;
        text.color = colour;
        text.bold = bold;
        if (shadow)
        {
            text.shadow_color = Shadow;
            text.shadow_offset = new Vector2(0f, -4f);
        }
    }
}
