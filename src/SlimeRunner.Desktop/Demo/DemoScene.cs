/*
 * Builds the demo in code as two separate trees, the 3D world and the UI, and adds each to the
 * runtime's scene once it is filled. Load does the staging and uses Shape for plain meshes,
 * SkinnedBlob for the bone-driven one and BuildUi, with its helper Rect, for the canvas. Movement
 * is left to a DemoDriver component on the world node, which works through the references handed
 * to it here. The driver therefore has to exist before BuildUi runs, since that method fills in
 * its Label.
 */
using System.Numerics;
using SlimeRunner.Engine;
using Color = SlimeRunner.Engine.Color;

namespace SlimeRunner.Desktop.Demo;

/// <summary>
/// A small scene that shows what the drawing side can do (started with --demo): lit shapes, a see-through ball, a
/// skinned blob whose top bone is pulled, a particle burst, a line, and UI text, a half-filled bar and a button.
/// </summary>
internal static class DemoScene
{
    public static void Load(EngineRuntime runtime)
    {
        var scene = runtime.Scene;
        var world = new Node("Demo");

        var cameraNode = new Node("MainCamera", world) { Tag = "MainCamera" };
        cameraNode.Position = new Vector3(0f, 4.2f, -8.5f);
        // The position is set first because the direction to the target depends on it. The view
        // drops 3.4 over 10 units forward, about 19 degrees.
        cameraNode.LookAt(new Vector3(0f, 0.8f, 1.5f));
        cameraNode.AddComponent<Camera>();

        var sun = new Node("Sun", world);
        sun.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<Light>().Ambient = new Color(0.5f, 0.52f, 0.6f);

        Shape(world, "Ground", MeshFactory.Plane(30f, 40f), new Vector3(0f, 0f, 6f), Color.FromHex(0x8BD96A));
        Shape(world, "Road", MeshFactory.Box(3.2f, 0.1f, 40f), new Vector3(0f, 0.05f, 6f), Color.FromHex(0xF2E3C6));

        // From here to the cone, each y is half the shape's height plus 0.1, as in 0.5 + 0.1 for
        // this box and 0.4 + 0.1 for the rounded one. Change a height and its y together.
        Shape(world, "Box", MeshFactory.Box(1f, 1f, 1f), new Vector3(-3.2f, 0.6f, 1f), Color.FromHex(0xFF8A5B)).LocalEulerAngles = new Vector3(0f, 30f, 0f);
        Shape(world, "RoundedBox", MeshFactory.RoundedBox(new Vector3(1.1f, 0.8f, 1.1f), 0.25f), new Vector3(-1.9f, 0.5f, 3f), Color.FromHex(0x6EC6FF));
        Shape(world, "Sphere", MeshFactory.Sphere(0.5f, 20, 14), new Vector3(3.1f, 0.6f, 1.2f), Color.FromHex(0xFFD23F));
        Shape(world, "Capsule", MeshFactory.Capsule(0.35f, 1.5f), new Vector3(2.2f, 0.85f, 3.5f), Color.FromHex(0xB388FF));
        Shape(world, "Cylinder", MeshFactory.Cylinder(0.4f, 1f), new Vector3(-3.6f, 0.6f, 4.5f), Color.FromHex(0x4DD0A1));
        Shape(world, "Cone", MeshFactory.Cone(0.45f, 1.1f), new Vector3(3.8f, 0.65f, 5f), Color.FromHex(0xFF5C8A));
        var torus = Shape(world, "Torus", MeshFactory.Torus(0.45f, 0.14f), new Vector3(0f, 2.2f, 5f), Color.FromHex(0xFFB74D));
        // The same 70 degree tilt that DemoDriver writes in each update, so the ring does not jump
        // when the spinning starts.
        torus.LocalEulerAngles = new Vector3(70f, 0f, 0f);
        var glass = Shape(world, "Glass", MeshFactory.Sphere(0.55f, 20, 14), new Vector3(1.3f, 0.7f, 0.2f), new Color(0.55f, 0.85f, 1f, 0.45f));
        // Shape adds a MeshRenderer to each node it makes, so the lookup cannot be null, and the
        // material is this node's own, so no other shape starts to glow.
        glass.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.05f, 0.1f, 0.15f);

        var blob = SkinnedBlob(world);

        var fxNode = new Node("Burst", world) { LocalPosition = new Vector3(-1.2f, 1.2f, 1f) };
        var fx = fxNode.AddComponent<ParticleEffect>();
        // A single burst: the emission rate is zero and looping is off, so the 70 particles come
        // from Play, which DemoDriver calls every two seconds. Duration and lifetime add up to 1.4
        // seconds, so one burst is gone before the next.
        fx.Loop = false;
        fx.Duration = 0.1f;
        fx.BurstCount = 70;
        fx.EmissionRate = 0f;
        fx.StartSpeed = 3.2f;
        fx.SpreadAngle = 70f;
        fx.Gravity = new Vector3(0f, -6f, 0f);
        fx.Lifetime = 1.3f;
        fx.StartSize = 0.35f;
        fx.EndSize = 0.1f;
        fx.StartColor = Color.FromHex(0x7CFF6B);
        // Ending at zero alpha lets the particles fade out instead of vanishing at the end of
        // their life.
        fx.EndColor = Color.FromHex(0xFFF59D).WithAlpha(0f);

        var lineNode = new Node("Line", world);
        var line = lineNode.AddComponent<LineRenderer>();
        line.PositionCount = 6;
        for (var i = 0; i < 6; i++)
        {
            // A zigzag across the view: x runs from -2.5 to 2.5 in steps of 1, while y alternates
            // between 1.6 and 2.1.
            line.SetPosition(i, new Vector3(-2.5f + i, 1.6f + (i % 2 == 0 ? 0f : 0.5f), 7f));
        }

        line.Width = 0.08f;
        line.Color = Color.FromHex(0xE040FB);

        var driver = world.AddComponent<DemoDriver>();
        driver.Blob = blob;
        driver.Burst = fx;
        driver.Spinner = torus;

        scene.AddRoot(world);
        var ui = BuildUi(driver);
        scene.AddRoot(ui);
    }

    private static Node Shape(Node parent, string name, Mesh mesh, Vector3 position, Color colour)
    {
        var node = new Node(name, parent) { LocalPosition = position };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material for each call, so a caller can change one shape's look without touching
        // the others.
        r.Material = new Material(colour, name);
        return node;
    }

    /// <summary>A blob bound to two bones, foot and top, so moving the top bone stretches it.</summary>
    private static Node SkinnedBlob(Node parent)
    {
        var model = new Node("SkinnedBlob", parent) { LocalPosition = new Vector3(0f, 0.1f, 2.2f) };
        var foot = new Node("Foot", model);
        // One unit up is the rest position that DemoDriver's pull starts from; it moves this bone
        // between y 1 and 1.8.
        var top = new Node("Top", model) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var mesh = MeshFactory.Blob(0.7f, 1.1f, 22, 14);
        var weights = new BoneWeight[mesh.VertexCount];
        for (var i = 0; i < weights.Length; i++)
        {
            // Height as a fraction of 1.1, the same figure given to the mesh factory above; the
            // two must change together.
            var t = Math.Clamp(mesh.Vertices[i].Y / 1.1f, 0f, 1f);
            // Smoothstep eases the blend at both ends, so the stretch shows no crease: a vertex a
            // quarter of the way up gets 0.156 of the top bone and 0.844 of the foot.
            t = t * t * (3f - 2f * t);
            // The two weights add up to 1. Indices 0 and 1 point into the Bones list set below, so
            // foot must stay first and top second.
            weights[i] = new BoneWeight(0, 1f - t, 1, t);
        }

        mesh.BoneWeights = weights;
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [foot, top];
        skin.RootBone = foot;
        skin.Material = new Material(Color.FromHex(0x3DDC84).WithAlpha(1f), "Slime") { Emission = new Color(0.02f, 0.08f, 0.03f) };
        // Binding takes the present pose as the unstretched one, so it has to follow the bone
        // setup and come before anything moves the top bone.
        skin.BindToCurrentPose();
        // The caller gets the top bone, not the model, because that is the node DemoDriver pulls.
        return top;
    }

    private static Node BuildUi(DemoDriver driver)
    {
        var root = new Node("The-UI");
        var canvasNode = new Node("Canvas", root);
        canvasNode.AddComponent<Canvas>();

        // Anchored to the middle of the top edge with y counted upwards, so -110 puts the title's
        // centre 110 below that edge.
        var title = Rect(canvasNode, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(700f, 100f));
        var titleText = title.AddComponent<UiText>();
        titleText.text = "Slime Runner";
        titleText.font_size = 78f;
        titleText.bold = true;
        titleText.color = Color.White;
        titleText.shadow_color = new Color(0.1f, 0.3f, 0.15f, 0.6f);
        titleText.shadow_offset = new Vector2(3f, -4f);

        var sub = Rect(canvasNode, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(700f, 50f));
        var subText = sub.AddComponent<UiText>();
        subText.text = "drawing demo · Level 1";
        subText.font_size = 34f;
        subText.color = new Color(1f, 1f, 1f, 0.9f);

        var barSprite = SpriteFactory.RoundedRect(120, 40, 20f, "bar");
        var barBack = Rect(canvasNode, "BarBack", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(520f, 44f));
        var back = barBack.AddComponent<UiImage>();
        back.sprite = barSprite;
        back.color = new Color(0f, 0f, 0f, 0.35f);
        // A child of the dark bar with the same size and sprite, so it is drawn over it and the
        // edges line up.
        var barFill = Rect(barBack, "PlayerFormProgress", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 44f));
        var fill = barFill.AddComponent<UiImage>();
        fill.sprite = barSprite;
        fill.color = Color.FromHex(0xFFD23F);
        // Half fill shows the left 260 of 520 units and leaves the dark bar visible on the right.
        // The sprite is cropped there, so that end is cut straight.
        fill.fill_amount = 0.5f;

        var button = Rect(canvasNode, "StartButton", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(380f, 120f));
        var buttonImage = button.AddComponent<UiImage>();
        // Half the button's 380x120 in both directions, so the corners stay round when the sprite
        // is stretched.
        buttonImage.sprite = SpriteFactory.RoundedRect(190, 60, 30f, "button");
        buttonImage.color = Color.FromHex(0xFF7A45);
        var b = button.AddComponent<UiButton>();
        var label = Rect(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 120f));
        var labelText = label.AddComponent<UiText>();
        labelText.text = "TAP TO START";
        labelText.font_size = 44f;
        labelText.bold = true;
        // The handler holds on to the label and only swaps its text; further clicks set the same
        // words again.
        b.onClick += () => labelText.text = "STARTED!";
        driver.Label = subText;
        return root;
    }

    private static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name, parent);
        var r = node.AddComponent<UiRect>();
        // With both anchors on one point the rectangle does not stretch with its parent, so
        // SizeDelta is its full size. The centred pivot makes the position that of the middle: the
        // title, 100 high at -110, spans 60 to 160 below the top.
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return node;
    }
}
