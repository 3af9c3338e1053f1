using System.Numerics;
using SlimeRunner.Engine;
using SlimeRunner.Game;

namespace SlimeRunner.Content;

/// <summary>
/// "The-UI"/"Canvas" on the 750 × 1334 reference screen: the move panel under everything, the game panel (level,
/// form progress, bullets), the wait panel with the start button, and the end panel with its win and failure parts.
/// </summary>
internal sealed partial class UiContent
{
    private static readonly Color Shadow = Palette.Ink.WithAlpha(0.45f);

    /// <summary>No text is drawn smaller than this many pixels, at any window size the game allows.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>The smallest text size on the canvas, in canvas units; the canvas never scales it below <see cref="MinTextPixels"/>.</summary>
    public const float SmallestText = 34f;

    /// <summary>
    /// The smallest canvas, in canvas units, every panel is laid out to hold; a larger text size closes the layout up
    /// to it and no further.
    /// </summary>
    public static readonly Vector2 SmallestCanvas = new(680f, 680f);

    /// <summary>The title's outline: dark enough that the white title stands out at well over 4.5 : 1.</summary>
    public static readonly Color TitleOutline = Palette.Ink;

    private readonly UiPictures _pictures = new();

    private UiContent()
    {
    }

    public static Node Build() => new UiContent().BuildUi();

    private Node BuildUi()
    {
        var ui = new Node("The-UI");
        var canvasNode = new Node("Canvas", ui);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.MinScaleFactor = MinTextPixels / SmallestText;
        canvas.MinSize = SmallestCanvas;
        canvasNode.AddComponent<CanvasTextSize>();
        canvasNode.AddComponent<PanelKeys>();

        var move = Rect(canvasNode, "MovePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        move.GetComponent<UiRect>()!.Stretch();
        move.AddComponent<BoxCollider2D>().Size = new Vector2(750f, 1334f);

        BuildGamePanel(canvasNode).SetActive(false);
        BuildHitFeedback(canvasNode);
        BuildWaitPanel(canvasNode);
        BuildEndPanel(canvasNode).SetActive(false);
        BuildPauseCanvas(ui);
        BuildToastCanvas(ui);
        return ui;
    }

    /// <summary>The fight readout's centre, canvas units above the bottom edge.</summary>
    private const float FightInfoFromBottom = 56f;

    /// <summary>The centre of the fight's hint and warning cards, canvas units above the bottom edge.</summary>
    private const float FightCardsFromBottom = 175f;

    private Node BuildGamePanel(Node canvas)
    {
        var panel = Rect(canvas, "GamePanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();

        var level = Rect(panel, "LevelInfo", new Vector2(0f, 1f), new Vector2(30f, -46f), new Vector2(190f, 68f), pivot: new Vector2(0f, 1f));
        Image(level, _pictures.RoundedRect(190, 68, 34f, "LevelBadge"), Palette.Panel);
        var levelText = Rect(level, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 68f));
        Text(levelText, "Level1", 36f, Palette.White, bold: true);

        var form = Rect(panel, "PlayerFormInfo", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(460f, 90f));
        var track = Rect(form, "ProgressTrack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 30f));
        Image(track, _pictures.RoundedRect(300, 30, 15f, "ProgressTrack"), Palette.Panel);
        var fill = Rect(form, "PlayerFormProgress", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(292f, 22f));
        Image(fill, _pictures.RoundedRect(292, 22, 11f, "ProgressFill"), Color.FromHex(0x7CF06A)).fill_amount = 0f;
        var pre = Rect(form, "PrePlayerImage", new Vector2(0.5f, 0.5f), new Vector2(-192f, 4f), new Vector2(84f, 84f));
        Image(pre, FormPictures.All[0], Palette.White).preserve_aspect = true;
        var next = Rect(form, "NextPlayerImage", new Vector2(0.5f, 0.5f), new Vector2(192f, 4f), new Vector2(84f, 84f));
        Image(next, FormPictures.All[1], Palette.White).preserve_aspect = true;

        var bullets = Rect(panel, "BulletInfo", new Vector2(1f, 1f), new Vector2(-30f, -46f), new Vector2(190f, 68f), pivot: new Vector2(1f, 1f));
        Image(bullets, _pictures.RoundedRect(190, 68, 34f, "BulletBadge"), Palette.Panel);
        var drop = Rect(bullets, "Icon", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(44f, 44f));
        Image(drop, _pictures.Disc(44, "BulletIcon"), SlimeLooks.PartColour(0));
        var count = Rect(bullets, "BulletCount", new Vector2(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(130f, 68f));
        Text(count, "0/10", 36f, Palette.White, bold: true);

        // How far along the road the runner is, apart from the form bar: a thin bar with a finish flag.
        // Short enough to stay between the badges, flag included, on the smallest canvas (680 units wide).
        var road = Rect(panel, "RoadProgress", new Vector2(0.5f, 1f), new Vector2(-20f, -80f), new Vector2(180f, 18f));
        Image(road, _pictures.RoundedRect(180, 18, 9f, "RoadTrack"), Palette.Panel);
        var roadFill = Rect(road, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(174f, 12f));
        Image(roadFill, _pictures.RoundedRect(174, 12, 6f, "RoadFill"), Palette.White).fill_amount = 0f;
        var flag = Rect(road, "Flag", new Vector2(1f, 0.5f), new Vector2(22f, 6f), new Vector2(34f, 34f));
        Image(flag, UiArt.FinishFlag(48, "FinishFlag"), Palette.White);

        BuildFightInfo(panel);
        BuildPauseButton(panel);
        return panel;
    }

    /// <summary>
    /// The fight's widgets, hidden until the end line: the readout (hits against the hits needed, shots left), the
    /// first fight's hint and the warning when the shots cannot win. The game writes their words.
    /// </summary>
    private void BuildFightInfo(Node panel)
    {
        // One slim row at the foot of the view, under the gun: the boss walks in from the top and grows as it comes,
        // and stays clear of the bottom strip at every window shape.
        var info = Rect(panel, "FightInfo", new Vector2(0.5f, 0f), new Vector2(0f, FightInfoFromBottom), new Vector2(620f, 62f));
        Image(info, _pictures.RoundedRect(310, 31, 15f, "FightInfo"), Palette.Panel);
        var hits = Rect(info, "Hits", new Vector2(0.5f, 0.5f), new Vector2(-196f, 0f), new Vector2(200f, 56f));
        Text(hits, "HITS 0/5", 36f, Palette.White, bold: true);
        var bar = Rect(info, "HitsBar", new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 22f));
        Image(bar, _pictures.RoundedRect(140, 22, 11f, "HitsTrack"), Palette.Ink.WithAlpha(0.6f));
        var fill = Rect(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(134f, 16f));
        Image(fill, _pictures.RoundedRect(134, 16, 8f, "HitsFill"), Color.FromHex(0xFF6F91)).fill_amount = 0f;
        var shots = Rect(info, "Shots", new Vector2(0.5f, 0.5f), new Vector2(172f, 0f), new Vector2(260f, 56f));
        Text(shots, "SHOTS LEFT 0", SmallestText, Palette.White, bold: true);
        info.SetActive(false);

        // The hint and the warning share the place between the readout and the gun; the warning has it when both are due.
        var hint = Rect(panel, "FightHint", new Vector2(0.5f, 0f), new Vector2(0f, FightCardsFromBottom - 13f), new Vector2(660f, 124f));
        Image(hint, _pictures.RoundedRect(330, 62, 30f, "FightHint"), Palette.Panel);
        var hintText = Rect(hint, "Text", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 56f));
        Text(hintText, "", 40f, Palette.White, bold: true);
        var keys = Rect(hint, "Keys", new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(640f, 40f));
        Text(keys, "", SmallestText, Palette.White);
        hint.SetActive(false);

        var warning = Rect(panel, "ShotWarning", new Vector2(0.5f, 0f), new Vector2(0f, FightCardsFromBottom), new Vector2(680f, 150f));
        Image(warning, _pictures.RoundedRect(340, 75, 30f, "ShotWarning"), Color.FromHex(0xE8505B).WithAlpha(0.92f));
        var heading = Rect(warning, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(660f, 56f));
        Text(heading, "NOT ENOUGH SHOTS", 44f, Palette.White, bold: true, shadow: true);
        var words = Rect(warning, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(660f, 48f));
        Text(words, "", SmallestText, Palette.White, bold: true);
        warning.SetActive(false);
    }

    /// <summary>
    /// "PauseButton": a round button with the pause icon for mouse players, at the right edge under the bullet badge;
    /// the game keeps it at least 44 pixels across and clear of the fight's rows.
    /// </summary>
    private void BuildPauseButton(Node panel)
    {
        var button = Rect(panel, "PauseButton", new Vector2(1f, 1f), new Vector2(-16f, -124f), new Vector2(76f, 76f), pivot: new Vector2(1f, 1f));
        Image(button, _pictures.Disc(76, "PauseButton"), Palette.Panel);
        button.AddComponent<UiButton>();
        for (var i = 0; i < 2; i++)
        {
            var bar = Rect(button, "Bar" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -11f : 11f, 0f), new Vector2(0.16f, 0.42f));
            var rect = bar.GetComponent<UiRect>()!;
            // A share of the button, so the icon grows with it.
            rect.AnchorMin = new Vector2(i == 0 ? 0.29f : 0.55f, 0.29f);
            rect.AnchorMax = new Vector2(i == 0 ? 0.45f : 0.71f, 0.71f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
            Image(bar, _pictures.RoundedRect(12, 32, 4f, "PauseBar"), Palette.White);
        }

        button.AddComponent<PauseButton>();
        // It only shows a way to pause: recordings made before it keep their fingerprints.
        button.Fingerprinted = false;
    }

    /// <summary>
    /// "The-UI"/"ToastCanvas": over everything, a dark pill under the top row of the HUD (210 canvas units down, below
    /// the pause button, and no wider than the smallest canvas) with the words of a key outside the game; hidden until
    /// one is pressed.
    /// </summary>
    private void BuildToastCanvas(Node ui)
    {
        var canvasNode = new Node("ToastCanvas", ui);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        canvas.MinScaleFactor = MinTextPixels / SmallestText;
        canvas.MinSize = SmallestCanvas;
        canvasNode.AddComponent<CanvasTextSize>();
        canvasNode.AddComponent<GameToast>();
        var toast = Rect(canvasNode, "Toast", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(680f, 64f), pivot: new Vector2(0.5f, 1f));
        Image(toast, _pictures.RoundedRect(340, 32, 16f, "Toast"), Palette.Ink.WithAlpha(0.88f));
        var text = Rect(toast, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        text.GetComponent<UiRect>()!.Stretch();
        Text(text, "", SmallestText, Palette.White);
        toast.SetActive(false);
    }

    /// <summary>What a cut or a bomb shows over the game: a red glow at the screen's edges and a floating "−1".</summary>
    private void BuildHitFeedback(Node canvas)
    {
        var flash = Rect(canvas, "HitFlash", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        flash.GetComponent<UiRect>()!.Stretch();
        Image(flash, UiArt.EdgeGlow(96, "HitFlash"), Color.FromHex(0xFF2D3C).WithAlpha(0f));
        flash.SetActive(false);

        var minus = Rect(canvas, "MinusOne", Vector2.Zero, Vector2.Zero, new Vector2(220f, 110f));
        Text(minus, "\u22121", 84f, Color.FromHex(0xFF3B4E), bold: true);
        var label = minus.GetComponent<UiText>()!;
        label.outline_color = Palette.White;
        label.outline_width = 5f;
        minus.SetActive(false);
    }

    private Node BuildWaitPanel(Node canvas)
    {
        var panel = Rect(canvas, "WaitPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();

        var title = Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(660f, 120f));
        Text(title, "SLIME RUNNER", 84f, Palette.White, bold: true, shadow: true);
        // A thick ink outline keeps the white title readable on the pale sky.
        var titleText = title.GetComponent<UiText>()!;
        titleText.outline_color = TitleOutline;
        titleText.outline_width = 6f;
        var subtitle = Rect(panel, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -292f), new Vector2(560f, 64f));
        Image(subtitle, _pictures.RoundedRect(560, 64, 32f, "Subtitle"), Palette.Panel);
        var subtitleText = Rect(subtitle, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 64f));
        Text(subtitleText, "Merge slimes. Beat the boss!", SmallestText, Palette.White, bold: true);

        var hint = Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(620f, 110f));
        Image(hint, _pictures.RoundedRect(310, 55, 27f, "Hint"), Palette.Panel);
        var hintText = Rect(hint, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 110f));
        Text(hintText, "DRAG or ARROWS / A D to steer\nENTER start  \u00b7  ESC pause", SmallestText, Palette.White, bold: true);

        Button(panel, "StartButton", "START", new Vector2(0f, 290f), Palette.Button);
        return panel;
    }

    // The end cards' card and button centres are at 817 and 360 up the full reference (1334) and at 395 and 95 up
    // the smallest canvas (680): a share of the height plus an offset gives both.
    private const float CardAnchorY = (817f - 395f) / (1334f - 680f);
    private const float EndButtonAnchorY = (360f - 95f) / (1334f - 680f);

    private Node BuildEndPanel(Node canvas)
    {
        var panel = Rect(canvas, "EndPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiRect>()!.Stretch();
        Image(panel, null, Palette.Ink.WithAlpha(0.35f));

        var win = Rect(panel, "WinEnd", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        win.GetComponent<UiRect>()!.Stretch();
        var winCard = Banner(win, "LEVEL CLEAR!", Color.FromHex(0xFFD23F));
        for (var i = 0; i < 3; i++)
        {
            // The game lights the stars earned and dims the rest.
            var star = Rect(winCard, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(-130f + 130f * i, i == 1 ? 72f : 52f), new Vector2(110f, 110f));
            Image(star, _pictures.Star(96, "Star"), Palette.Gold);
        }

        var winText = Rect(winCard, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 56f));
        Text(winText, "The boss is beaten!", 40f, Palette.Ink, bold: true);
        Numbers(winCard);
        Button(win, "NextButton", "NEXT", new Vector2(0f, 360f - EndButtonAnchorY * 1334f), Palette.ButtonGreen, EndButtonAnchorY);

        var fail = Rect(panel, "FailEnd", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fail.GetComponent<UiRect>()!.Stretch();
        var failCard = Banner(fail, "OOPS!", Color.FromHex(0xFF6F91));
        var sad = Rect(failCard, "Slime", new Vector2(0.5f, 0.5f), new Vector2(0f, 78f), new Vector2(100f, 100f));
        Image(sad, FormPictures.All[0], Palette.White).preserve_aspect = true;
        // The game writes the real reason and a tip that fits it.
        var failText = Rect(failCard, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 196f), new Vector2(560f, 52f));
        Text(failText, "Grab slimes, dodge the traps!", 42f, Palette.Ink, bold: true);
        var tip = Rect(failCard, "Tip", new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(560f, 40f));
        Text(tip, "", SmallestText, Palette.Ink.WithAlpha(0.8f));
        Numbers(failCard);
        Button(fail, "ResumeButton", "RETRY", new Vector2(0f, 360f - EndButtonAnchorY * 1334f), Palette.Button, EndButtonAnchorY);
        fail.SetActive(false);
        return panel;
    }

    /// <summary>Two lines of the level's numbers at the foot of a card; the game writes them.</summary>
    private void Numbers(Node card)
    {
        var numbers = Rect(card, "Numbers", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(560f, 84f));
        Text(numbers, "", SmallestText, Palette.Ink.WithAlpha(0.85f));
    }

    /// <summary>A white card under a coloured ribbon with big words; returns the card for its contents.</summary>
    private Node Banner(Node parent, string words, Color colour)
    {
        // Anchored so it stands where it was designed on the full reference and closes up over the button on a
        // canvas as low as the smallest one.
        var card = Rect(parent, "Card", new Vector2(0.5f, CardAnchorY), new Vector2(0f, 817f - CardAnchorY * 1334f), new Vector2(600f, 440f));
        Image(card, _pictures.RoundedRect(300, 220, 40f, "Card"), Palette.White);
        var ribbon = Rect(card, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(640f, 120f));
        Image(ribbon, _pictures.RoundedRect(320, 60, 30f, "Ribbon"), colour);
        var text = Rect(ribbon, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 120f));
        Text(text, words, 72f, Palette.White, bold: true, shadow: true);
        return card;
    }

    /// <summary>A fat pill button with a darker lip under it, anchored to the bottom centre.</summary>
    private void Button(Node parent, string name, string label, Vector2 fromBottom, Color colour, float anchorY = 0f)
    {
        var anchor = new Vector2(0.5f, anchorY);
        var lip = Rect(parent, name + "Lip", anchor, fromBottom + new Vector2(0f, -10f), new Vector2(420f, 130f));
        Image(lip, _pictures.RoundedRect(210, 65, 32f, "ButtonLip"), colour * 0.72f);
        var button = Rect(parent, name, anchor, fromBottom, new Vector2(420f, 130f));
        Image(button, _pictures.RoundedRect(210, 65, 32f, "Button"), colour);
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

    private static UiText Text(Node node, string words, float size, Color colour, bool bold = false, bool shadow = false)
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

        return text;
    }
}
