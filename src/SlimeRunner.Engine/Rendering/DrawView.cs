using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// The camera exactly as one frame is drawn from: the view volume of the final view-projection matrix, the eye the
/// fog is measured from and the fog's end, plus the drawing switches. The backend builds it at draw time, after
/// every camera effect has been applied, so culling always matches the picture.
/// </summary>
/// <param name="Frustum">The view volume in world space.</param>
/// <param name="Eye">The world point fog distances are measured from (the shader's view position).</param>
/// <param name="FogEnd">Distance past which the shader draws the fog colour alone; <see cref="float.PositiveInfinity"/> for no fog.</param>
/// <param name="Cull">Skip what lies outside <paramref name="Frustum"/> or wholly past <paramref name="FogEnd"/>.</param>
/// <param name="Batch">Draw static renderers through their merged meshes.</param>
public readonly record struct DrawView(Frustum Frustum, Vector3 Eye, float FogEnd, bool Cull = true, bool Batch = true)
{
    /// <summary>Slack past the fog's end, so float error at the edge never culls a fragment the fog would not hide.</summary>
    private const float FogSlack = 1f;

    /// <summary>True when a box may show a pixel: it meets the view volume and reaches nearer than the fog's end.</summary>
    public bool Sees(in Bounds box) =>
        Frustum.Intersects(box) && box.DistanceTo(Eye) <= FogEnd * 1.01f + FogSlack;
}
