namespace SlimeRunner.Engine;

/// <summary>
/// Up to four bones that move one vertex of a skinned mesh, by index into the renderer's bones, with weights that
/// should add up to 1 (unused slots have weight 0).
/// </summary>
public readonly record struct BoneWeight(
    int Bone0, float Weight0,
    int Bone1 = 0, float Weight1 = 0f,
    int Bone2 = 0, float Weight2 = 0f,
    int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex moved by one bone alone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>The same weights scaled to add up to 1 (all on bone 0 when they add up to nothing).</summary>
    public BoneWeight Normalized()
    {
        var sum = Weight0 + Weight1 + Weight2 + Weight3;
        if (sum <= 1e-6f)
        {
            return new BoneWeight(Bone0, 1f);
        }

        var k = 1f / sum;
        return new BoneWeight(Bone0, Weight0 * k, Bone1, Weight1 * k, Bone2, Weight2 * k, Bone3, Weight3 * k);
    }
}
