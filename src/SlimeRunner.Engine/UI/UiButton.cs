namespace SlimeRunner.Engine;

/// <summary>
/// A pressable UI rectangle. A press that begins inside it (topmost button first) and is released inside it calls
/// <see cref="onClick"/>; released outside, nothing is called. While held it looks pressed: its node shrinks to
/// <see cref="pressed_scale"/> and its image darkens by <see cref="pressed_tint"/>. Clicks are delivered in the pointer
/// stage of the frame.
/// </summary>
public sealed class UiButton : Component
{
    private System.Numerics.Vector3 _restScale;

    /// <summary>Handlers called on each click, in the order they were added.</summary>
    public Action? onClick { get; set; }

    /// <summary>False: the button ignores presses and looks dimmed (true by default).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Scale of the node while pressed (0.93 by default).</summary>
    public float pressed_scale { get; set; } = 0.93f;

    /// <summary>Brightness of the image while pressed (0.8 by default).</summary>
    public float pressed_tint { get; set; } = 0.8f;

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks so far (diagnostics and tests).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Calls <see cref="onClick"/> as a click would.</summary>
    public void Click()
    {
        ClickCount++;
        onClick?.Invoke();
    }

    internal void BeginPress()
    {
        if (IsPressed)
        {
            return;
        }

        IsPressed = true;
        _restScale = Node.LocalScale;
        Node.LocalScale = _restScale * pressed_scale;
        if (Node.GetComponent<UiImage>() is { } image)
        {
            image.PressTint = pressed_tint;
        }
    }

    /// <summary>
    /// Ends the press look and clicks if <paramref name="releasePoint"/> (screen pixels, y up) lies on the button at its
    /// resting size; null ends the press without a click.
    /// </summary>
    internal void EndPress(System.Numerics.Vector2? releasePoint)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        if (Node.IsDestroyed)
        {
            return;
        }

        Node.LocalScale = _restScale;
        if (Node.GetComponent<UiImage>() is { } image)
        {
            image.PressTint = 1f;
        }

        if (releasePoint is { } p && interactable && IsActiveAndEnabled && UiLayout.ContainsScreenPoint(Node, p))
        {
            Click();
        }
    }

    /// <summary>A button hidden while held drops its press without a click.</summary>
    protected override void OnDisable() => EndPress(null);

    protected override void OnCopied(Component original, CopyMap map)
    {
        IsPressed = false;
        ClickCount = 0;
    }
}
