namespace SlimeRunner.Engine;

/// <summary>The physics world as the frame loop drives it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (after the physics-step callbacks).</summary>
    void Simulate(float dt);

    /// <summary>Tells components about trigger overlaps that began in the step just simulated.</summary>
    void DeliverContacts();
}

/// <summary>Routes pointer presses and releases to UI buttons and to colliders under the pointer.</summary>
public interface IPointerRouter
{
    /// <summary>Called once per frame in the pointer stage with this frame's input.</summary>
    void Route(InputState input);

    /// <summary>Takes the current press away without a release or a click (see <see cref="PointerRouter.CancelPress"/>).</summary>
    void CancelPress();
}

/// <summary>Draws a frame: the scene first, then (after the overlay pass) the UI and overlay pictures.</summary>
public interface IRenderer
{
    /// <summary>Draws the 3D scene; called at the start of the draw stage.</summary>
    void DrawScene(EngineRuntime runtime);

    /// <summary>Draws the UI and what the overlay pass recorded, and presents the frame.</summary>
    void FinishFrame(EngineRuntime runtime);
}
