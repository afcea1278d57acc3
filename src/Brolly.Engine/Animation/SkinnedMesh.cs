namespace Brolly.Engine;

/// <summary>Blend-shape weights of a character's mesh (0 = shape off, 100 = fully on). Shape 0 closes the eyes.</summary>
public sealed class SkinnedMesh : Component
{
    readonly float[] weights = new float[8];
    public int BlendShapeCount { get; set; } = 1;
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)weights.Length || !float.IsFinite(weight)) return;
        weights[index] = weight;
    }
}
