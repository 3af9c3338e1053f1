/*
 * Builds a fixed scene in code, with no randomness, so that every run measures the same work. The
 * constructor makes two trees, one for the 3D world and one for the UI, and adds both to the
 * runtime once they are complete. The lists keep creation order, and BarePath copies them by index
 * into its own arrays.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Draw;

/// <summary>The measured scene: a camera, a light, 400 low-poly meshes on a grid and a game-like UI.</summary>
internal sealed class BenchScene
{
    public const int MeshCount = 400;

    public BenchScene(EngineRuntime runtime)
    {
        var root = new Node("Bench");
        var cam = new Node("MainCamera", root) { Tag = "MainCamera", Position = new Vector3(0f, 14f, -16f) };
        cam.LookAt(new Vector3(0f, 0f, 8f));
        Camera = cam.AddComponent<Camera>();
        var sun = new Node("Sun", root) { LocalEulerAngles = new Vector3(50f, 35f, 0f) };
        Light = sun.AddComponent<Light>();

        Meshes = [MeshFactory.Box(0.8f, 0.8f, 0.8f), MeshFactory.Sphere(0.45f, 12, 8), MeshFactory.RoundedBox(new Vector3(0.8f), 0.2f, 2), MeshFactory.Blob(0.45f, 0.7f, 12, 8)];
        for (var i = 0; i < MeshCount; i++)
        {
            // Twenty columns centred on x = 0, with the row from integer division: i = 45 gives x
            // = 5 - 9.5 = -4.5 and z = 2.
            var node = new Node("m", root) { LocalPosition = new Vector3(i % 20 - 9.5f, 0.5f, i / 20) };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = Meshes[i % Meshes.Length];
            // The multiplication is done in 64 bits, so it does not overflow. The remainder
            // divided by 8 is at most 0x1FFFFF, which keeps colours between 0x3DDC84 and 0x5DDC83.
            // Each renderer gets a material of its own.
            r.Material = new Material(Color.FromHex(0x3DDC84u + (uint)(i * 2654435761u % 0xFFFFFF) / 8));
            Renderers.Add(r);
        }

        var ui = new Node("The-UI");
        var canvasNode = new Node("Canvas", ui);
        Canvas = canvasNode.AddComponent<Canvas>();
        var sprite = SpriteFactory.RoundedRect(120, 40, 20f);
        for (var i = 0; i < 8; i++)
        {
            var n = new Node("Image", canvasNode);
            var rect = n.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0f, -300f - i * 60f);
            rect.SizeDelta = new Vector2(500f, 44f);
            var img = n.AddComponent<UiImage>();
            img.sprite = sprite;
            img.color = Color.FromHex(0xFFD23F);
            // Fills rise from 1/8 to a full bar, so partly filled images are measured too.
            img.fill_amount = (i + 1) / 8f;
            Images.Add(img);
        }

        for (var i = 0; i < 6; i++)
        {
            var n = new Node("Text", canvasNode);
            var rect = n.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0f, 150f + i * 70f);
            rect.SizeDelta = new Vector2(700f, 60f);
            var t = n.AddComponent<UiText>();
            t.text = "Level " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.font_size = 44f;
            t.bold = i % 2 == 0;
            Texts.Add(t);
        }

        runtime.Scene.AddRoot(root);
        runtime.Scene.AddRoot(ui);
    }

    public Camera Camera { get; }

    public Light Light { get; }

    public Canvas Canvas { get; }

    public Mesh[] Meshes { get; }

    public List<MeshRenderer> Renderers { get; } = [];

    public List<UiImage> Images { get; } = [];

    public List<UiText> Texts { get; } = [];
}
