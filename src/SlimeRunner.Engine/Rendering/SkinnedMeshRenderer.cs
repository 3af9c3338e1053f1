using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>
/// Draws a mesh deformed by bone nodes: each vertex follows its bones (<see cref="Mesh.BoneWeights"/>) from the rest
/// pose (<see cref="Mesh.BindPoses"/>) to where the bones are now. Skinning runs on the CPU in
/// <see cref="UpdateSkin"/>, which the backend calls once per drawn frame and tests may call directly.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Vector3[] _skinnedVertices = [];
    private Vector3[] _skinnedNormals = [];
    private Matrix4x4[] _boneMatrices = [];
    private Bounds? _skinnedBounds;

    /// <summary>The shared mesh in its rest pose, with bone weights and bind poses.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The bone nodes, indexed by the mesh's bone weights. Template copies point at the copied bones.</summary>
    public Node[] Bones { get; set; } = [];

    /// <summary>The top of the bone hierarchy (informational; skinning uses <see cref="Bones"/>).</summary>
    public Node? RootBone { get; set; }

    /// <summary>World-space positions after the last <see cref="UpdateSkin"/> (one per mesh vertex).</summary>
    public ReadOnlySpan<Vector3> SkinnedVertices => _skinnedVertices;

    /// <summary>World-space unit normals after the last <see cref="UpdateSkin"/>.</summary>
    public ReadOnlySpan<Vector3> SkinnedNormals => _skinnedNormals;

    /// <summary>The box around <see cref="SkinnedVertices"/> (world space) after the last <see cref="UpdateSkin"/>; null before it.</summary>
    public override Bounds? WorldBounds => _skinnedBounds;

    /// <summary>
    /// Records the bones' current placement, relative to this renderer's node, as the mesh's rest pose. Call once when
    /// building the model (on the template), after placing the bones where the unbent mesh sits.
    /// </summary>
    public void BindToCurrentPose()
    {
        if (Mesh is null)
        {
            throw new InvalidOperationException("The skinned mesh renderer has no mesh to bind.");
        }

        var meshToWorld = Node.LocalToWorld;
        var poses = new Matrix4x4[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            StableMath.Invert(Bones[i].LocalToWorld, out var worldToBone);
            poses[i] = StableMath.Multiply(meshToWorld, worldToBone);
        }

        Mesh.BindPoses = poses;
    }

    /// <summary>
    /// Skins the mesh into <see cref="SkinnedVertices"/> and <see cref="SkinnedNormals"/> (world space). A vertex whose
    /// bones are missing or destroyed follows this renderer's node. Allocates only when the vertex count grows.
    /// </summary>
    public void UpdateSkin()
    {
        var mesh = Mesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            _skinnedBounds = null;
            return;
        }

        var count = mesh.VertexCount;
        if (_skinnedVertices.Length != count)
        {
            _skinnedVertices = new Vector3[count];
            _skinnedNormals = new Vector3[count];
        }

        var nodeMatrix = Node.LocalToWorld;
        var poses = mesh.BindPoses;
        var bones = Bones;
        if (_boneMatrices.Length != bones.Length)
        {
            _boneMatrices = new Matrix4x4[bones.Length];
        }

        for (var b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            _boneMatrices[b] = bone is not null && !bone.IsDestroyed && poses is not null && b < poses.Length
                ? StableMath.Multiply(poses[b], bone.LocalToWorld)
                : nodeMatrix;
        }

        var weights = mesh.BoneWeights;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var hasNormals = normals.Length == count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            Matrix4x4 m;
            if (weights is null || i >= weights.Length || bones.Length == 0)
            {
                m = nodeMatrix;
            }
            else
            {
                var w = weights[i];
                m = Bone(w.Bone0, nodeMatrix) * w.Weight0;
                if (w.Weight1 > 0f)
                {
                    m += Bone(w.Bone1, nodeMatrix) * w.Weight1;
                }

                if (w.Weight2 > 0f)
                {
                    m += Bone(w.Bone2, nodeMatrix) * w.Weight2;
                }

                if (w.Weight3 > 0f)
                {
                    m += Bone(w.Bone3, nodeMatrix) * w.Weight3;
                }
            }

            var p = StableMath.Transform(vertices[i], m);
            _skinnedVertices[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (hasNormals)
            {
                var n = StableMath.TransformNormal(normals[i], m);
                var len = n.LengthSquared();
                _skinnedNormals[i] = len > 1e-20f ? n / MathF.Sqrt(len) : Vector3.UnitY;
            }
            else
            {
                _skinnedNormals[i] = Vector3.UnitY;
            }
        }

        _skinnedBounds = Bounds.FromMinMax(min, max);
    }

    private Matrix4x4 Bone(int index, in Matrix4x4 fallback) =>
        (uint)index < (uint)_boneMatrices.Length ? _boneMatrices[index] : fallback;

    /// <summary>Copies start with their own skinning buffers.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        base.OnCopied(original, map);
        _skinnedVertices = [];
        _skinnedNormals = [];
        _boneMatrices = [];
        _skinnedBounds = null;
    }
}
