using System.Numerics;

namespace SlimeRunner.Engine.Tests.UI;

/// <summary>A canvas on a headless host with helpers to add rectangles (canvas units, y up).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 750, int height = 1334)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Root = new Node("The-UI", Host.Scene);
        CanvasNode = new Node("Canvas", Root);
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Node Root { get; }

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    public Node Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, Node? parent = null)
    {
        var node = new Node(name, parent ?? CanvasNode);
        var r = node.AddComponent<UiRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return node;
    }

    public UiButton Button(string name, Vector2 anchor, Vector2 position, Vector2 size, Node? parent = null)
    {
        var node = Rect(name, anchor, position, size, parent);
        node.AddComponent<UiImage>();
        return node.AddComponent<UiButton>();
    }

    /// <summary>Presses at a screen point (pixels, y up), runs a frame, releases at another, runs a frame.</summary>
    public void Tap(Vector2 down, Vector2 up)
    {
        Host.Press(down.X, down.Y);
        Host.Step();
        Host.MoveTo(up.X, up.Y);
        Host.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
