namespace SlimeRunner.Engine;

/// <summary>
/// Screen-space pictures drawn over the scene and under the UI, so every panel covers them. Call from <c>Component.OnOverlay</c>; what a frame's overlay
/// pass records is drawn at the end of that frame and then dropped.
/// </summary>
public static class Overlay
{
    /// <summary>Screen width in pixels.</summary>
    public static float ScreenWidth => EngineRuntime.Current.ScreenSize.X;

    /// <summary>Screen height in pixels.</summary>
    public static float ScreenHeight => EngineRuntime.Current.ScreenSize.Y;

    /// <summary>Draws <paramref name="texture"/> stretched into <paramref name="screenRect"/> (pixels, x, y from the top-left).</summary>
    public static void DrawTexture(Rect screenRect, Texture texture) => DrawTexture(screenRect, texture, Color.White);

    /// <summary>As <see cref="DrawTexture(Rect, Texture)"/>, tinted by <paramref name="tint"/>.</summary>
    public static void DrawTexture(Rect screenRect, Texture texture, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rt = EngineRuntime.Current;
        rt.RenderWorld.AddOverlay(rt.Clock.FrameCount, new OverlayCommand(screenRect, texture, tint));
    }
}
