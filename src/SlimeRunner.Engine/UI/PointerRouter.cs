using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Delivers pointer presses and releases in the pointer stage of each frame. A press goes to the topmost interactable
/// <see cref="UiButton"/> under the pointer; if there is none, to the topmost <see cref="BoxCollider2D"/> under it,
/// whose node's components get <c>OnPointerDown</c>. The release goes back to whatever took the press, wherever the
/// pointer is then: the button clicks only if released over itself; the collider's node gets <c>OnPointerUp</c>.
/// "Topmost" is the canvas with the highest sort order, then the last in tree order (drawn last); colliders outside
/// every canvas come after the UI.
/// </summary>
public sealed class PointerRouter : IPointerRouter
{
    private readonly EngineRuntime _runtime;
    private readonly List<BoxCollider2D> _colliders = [];
    private readonly List<Canvas> _canvasOrder = [];
    private UiButton? _pressedButton;
    private Node? _pressedNode;
    private UiButton? _hitButton;
    private BoxCollider2D? _hitCollider;
    private Vector2 _point;
    private bool _blocked;

    public PointerRouter(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal void Add(BoxCollider2D collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(BoxCollider2D collider) => _colliders.Remove(collider);

    /// <summary>Pointer stage: every press and release of the frame, in order, so a quick tap still clicks.</summary>
    public void Route(InputState input)
    {
        _blocked = input.Blocked;
        var edges = input.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            if (edge.Kind == PointerEdgeKind.Press)
            {
                if (_pressedButton is null && _pressedNode is null)
                {
                    Press(edge.Position);
                }
            }
            else
            {
                Release(edge.Position);
            }
        }
    }

    /// <summary>
    /// Takes the current press away without a release: a held button lets go without a click, a held node is told
    /// <c>OnPointerCancel</c>; the release that follows reaches nothing. Safe to call with no press.
    /// </summary>
    public void CancelPress()
    {
        if (_pressedButton is { } button)
        {
            _pressedButton = null;
            if (!button.IsDestroyed)
            {
                button.EndPress(null);
            }
        }

        if (_pressedNode is { } node)
        {
            _pressedNode = null;
            if (!node.IsDestroyed)
            {
                Deliver(node, ComponentPhases.PointerCancel, ComponentCall.PointerCancel);
            }
        }
    }

    private void Press(Vector2 point)
    {
        FindTopmost(point);
        if (_hitButton is { } button)
        {
            _pressedButton = button;
            button.BeginPress();
        }
        else if (_hitCollider is { } collider)
        {
            _pressedNode = collider.Node;
            Deliver(_pressedNode, ComponentPhases.PointerDown, ComponentCall.PointerDown);
        }

        _hitButton = null;
        _hitCollider = null;
    }

    private void Release(Vector2 point)
    {
        if (_pressedButton is { } button)
        {
            _pressedButton = null;
            if (!button.IsDestroyed)
            {
                button.EndPress(point);
            }
        }

        if (_pressedNode is { } node)
        {
            _pressedNode = null;
            if (!node.IsDestroyed)
            {
                Deliver(node, ComponentPhases.PointerUp, ComponentCall.PointerUp);
            }
        }
    }

    private static void Deliver(Node node, ComponentPhases phase, ComponentCall call)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Phases & phase) != 0 && c.State == ComponentState.Started && c.IsActiveAndEnabled)
            {
                c.Call(call);
            }
        }
    }

    private void FindTopmost(Vector2 point)
    {
        _point = point;
        _hitButton = null;
        _hitCollider = null;
        _canvasOrder.Clear();
        _canvasOrder.AddRange(_runtime.RenderWorld.Canvases);
        // Stable: equal sort orders keep enable order, as they are drawn.
        for (var i = 1; i < _canvasOrder.Count; i++)
        {
            var c = _canvasOrder[i];
            var j = i - 1;
            while (j >= 0 && _canvasOrder[j].SortOrder > c.SortOrder)
            {
                _canvasOrder[j + 1] = _canvasOrder[j];
                j--;
            }

            _canvasOrder[j + 1] = c;
        }

        foreach (var canvas in _canvasOrder)
        {
            if (canvas.GetComponentInParentExcludingSelf() is null && (!_blocked || canvas.Modal))
            {
                Walk(canvas.Node);
            }
        }

        if (_hitCollider is null && !_blocked)
        {
            foreach (var collider in _colliders)
            {
                if (collider.IsActiveAndEnabled && collider.Node.GetComponentInParent<Canvas>() is null && collider.ContainsScreenPoint(point))
                {
                    _hitCollider = collider;
                }
            }
        }
    }

    private void Walk(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiButton b when b.IsActiveAndEnabled && b.interactable && UiLayout.ContainsScreenPoint(node, _point):
                    _hitButton = b;
                    break;
                case BoxCollider2D c when c.IsActiveAndEnabled && c.ContainsScreenPoint(_point):
                    _hitCollider = c;
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i));
        }
    }
}

internal static class CanvasNesting
{
    /// <summary>A canvas inside another canvas is walked as part of the outer one.</summary>
    public static Canvas? GetComponentInParentExcludingSelf(this Canvas canvas) =>
        canvas.Node.Parent?.GetComponentInParent<Canvas>();
}
