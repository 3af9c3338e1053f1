namespace SlimeRunner.Engine;

/// <summary>The component methods the engine calls, for dispatch without delegates.</summary>
internal enum ComponentCall
{
    Awake,
    Enable,
    Disable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    Overlay,
    PointerDown,
    PointerUp,
    PointerCancel,
    Destroy,
}
