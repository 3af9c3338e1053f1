/*
 * Tests vertex skinning on a small strip whose results can be added up by hand. BuildPart poses
 * the bones and then binds, so that pose becomes the rest pose. A test puts the part in the scene,
 * may change a bone or node, and must call UpdateSkin before it reads the skinned vertices or
 * normals, which are in world space. Foot and Top are siblings under the model, so moving one does
 * not carry the other.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

/// <summary>A two-bone strip: vertex 0 on the foot bone, vertex 1 on the top bone, vertex 2 shared half and half.</summary>
public sealed class SkinningTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Node BuildPart(out SkinnedMeshRenderer skin)
    {
        var model = new Node("Part") { LocalPosition = new Vector3(5f, 0f, 0f) };
        var foot = new Node("Foot", model);
        // With the model at x 5, Top rests at (5, 2, 0), right on vertex 1.
        var top = new Node("Top", model) { LocalPosition = new Vector3(0f, 2f, 0f) };
        var mesh = new Mesh("strip")
        {
            Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 0f)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            Indices = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f)],
        };
        skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [foot, top];
        skin.RootBone = foot;
        // Must come after the bones are placed and assigned, since the current pose is what gets
        // bound.
        skin.BindToCurrentPose();
        return model;
    }

    [Fact]
    public void In_the_rest_pose_vertices_sit_where_the_mesh_puts_them_in_the_world()
    {
        var model = BuildPart(out var skin);
        _host.Scene.AddRoot(model);

        skin.UpdateSkin();

        Assert.Equal(new Vector3(5f, 0f, 0f), skin.SkinnedVertices[0]);
        Assert.Equal(new Vector3(5f, 2f, 0f), skin.SkinnedVertices[1]);
        Assert.Equal(new Vector3(6f, 1f, 0f), skin.SkinnedVertices[2]);
    }

    [Fact]
    public void Pulling_a_bone_moves_its_vertices_and_half_moves_shared_ones()
    {
        var model = BuildPart(out var skin);
        _host.Scene.AddRoot(model);
        var top = model.Find("Top")!;

        top.LocalPosition += new Vector3(0f, 1f, -2f);
        skin.UpdateSkin();

        Assert.Equal(new Vector3(5f, 0f, 0f), skin.SkinnedVertices[0]);
        Assert.Equal(new Vector3(5f, 3f, -2f), skin.SkinnedVertices[1]);
        // Vertex 2 takes half of (0, 1, -2) from its rest place (6, 1, 0), so it lands at (6, 1.5,
        // -1).
        Assert.True(Vector3.Distance(new Vector3(6f, 1.5f, -1f), skin.SkinnedVertices[2]) < 1e-4f);
    }

    [Fact]
    public void Turning_a_bone_turns_its_vertices_and_normals_about_it()
    {
        var model = BuildPart(out var skin);
        _host.Scene.AddRoot(model);

        model.Find("Foot")!.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        skin.UpdateSkin();

        // 90° about z carries +x to +y and +y to -x.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), skin.SkinnedVertices[0]) < 1e-4f);
        // Vertex 0 lies on the pivot of the turned bone, so only its normal shows the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitY, skin.SkinnedNormals[0]) < 1e-4f);
        // Vertex 1 hangs on Top alone, which Foot does not carry, so its normal is unchanged.
        Assert.True(Vector3.Distance(Vector3.UnitX, skin.SkinnedNormals[1]) < 1e-4f);
    }

    [Fact]
    public void A_copy_is_bound_to_its_own_bones()
    {
        var template = BuildPart(out _);
        var copy = _host.Scene.Instantiate(template);
        var original = _host.Scene.Instantiate(template);
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;
        var otherSkin = original.GetComponent<SkinnedMeshRenderer>()!;

        copy.Find("Top")!.LocalPosition += Vector3.UnitY;
        copySkin.UpdateSkin();
        otherSkin.UpdateSkin();

        // The bone references must be remapped to the copied nodes; if both copies kept the
        // template's bones, raising this Top would move neither.
        Assert.Same(copy.Find("Top"), copySkin.Bones[1]);
        Assert.Equal(new Vector3(5f, 3f, 0f), copySkin.SkinnedVertices[1]);
        Assert.Equal(new Vector3(5f, 2f, 0f), otherSkin.SkinnedVertices[1]);
    }

    [Fact]
    public void Vertices_of_a_destroyed_bone_follow_the_renderer_node()
    {
        var model = BuildPart(out var skin);
        _host.Scene.AddRoot(model);
        model.Find("Top")!.Destroy();
        _host.Step();

        model.Position = new Vector3(0f, 0f, 7f);
        skin.UpdateSkin();

        // Without its bone the vertex falls back to the renderer node: its mesh place (0, 2, 0)
        // plus the model's new position (0, 0, 7).
        Assert.Equal(new Vector3(0f, 2f, 7f), skin.SkinnedVertices[1]);
    }
}
