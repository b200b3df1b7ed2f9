namespace Smashvale.Engine.Graphics;

/// <summary>Up to four bones that move one vertex, with weights that add up to 1.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>The whole vertex follows one bone.</summary>
    public static BoneWeight Single(int bone) => new() { Bone0 = bone, Weight0 = 1f };
}
