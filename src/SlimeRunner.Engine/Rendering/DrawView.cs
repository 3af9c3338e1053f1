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
/// <param name="Batch">Draw static renderers through their merged meshes and repeated meshes in instance groups.</param>
/// <param name="PixelsPerUnit">
/// Screen pixels a world unit spans one unit in front of the eye (the screen's height over twice the tangent of half
/// the vertical field of view); with <paramref name="Batch"/> on, grouped meshes that show small are drawn through
/// their coarser <see cref="Mesh.DetailLevels"/>. 0 draws every mesh at full detail.
/// </param>
/// <param name="DetailErrorPixels">How far, in pixels on screen, a coarser level's surface may stray from the full mesh's.</param>
public readonly record struct DrawView(
    Frustum Frustum, Vector3 Eye, float FogEnd, bool Cull = true, bool Batch = true, float PixelsPerUnit = 0f, float DetailErrorPixels = 0.5f)
{
    /// <summary>Slack past the fog's end, so float error at the edge never culls a fragment the fog would not hide.</summary>
    private const float FogSlack = 1f;

    /// <summary>True when a box may show a pixel: it meets the view volume and reaches nearer than the fog's end.</summary>
    public bool Sees(in Bounds box) =>
        Frustum.Intersects(box) && box.DistanceTo(Eye) <= FogEnd * 1.01f + FogSlack;

    /// <summary>
    /// What to draw for <paramref name="mesh"/> placed at <paramref name="box"/> (world bounds) with its largest axis
    /// scaled by <paramref name="scale"/>: the coarsest detail level that strays under <see cref="DetailErrorPixels"/>
    /// on screen, measured from the box's nearest point, or the mesh itself.
    /// </summary>
    public Mesh Detail(Mesh mesh, in Bounds box, float scale)
    {
        if (!(PixelsPerUnit > 0f) || !(scale > 0f) || mesh.DetailLevels.IsEmpty)
        {
            return mesh;
        }

        var distance = box.DistanceTo(Eye);
        return distance > 0f ? mesh.WithinError(DetailErrorPixels * distance / (PixelsPerUnit * scale)) : mesh;
    }
}
