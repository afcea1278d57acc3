using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>Blend-shape weights of a character's mesh (0 = shape off, 100 = fully on). Characters are built of
/// primitives, so a shape moves and scales the objects bound to it (an eyelid, say): each bound object goes from its
/// pose at weight 0 to its pose at weight 100 as the weight is set. What each shape means is the game's.</summary>
public sealed class SkinnedMesh : Component
{
    readonly record struct Binding(int Shape, Transform Target, Vector3 PositionOff, Vector3 ScaleOff, Vector3 PositionOn, Vector3 ScaleOn);

    readonly float[] weights = new float[8];
    readonly List<Binding> bindings = new();

    public int BlendShapeCount { get; set; } = 1;
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)weights.Length || !float.IsFinite(weight)) return;
        weights[index] = weight;
        float t = Math.Clamp(weight / 100f, 0f, 1f);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Shape != index || b.Target.Object.IsDestroyed) continue;
            b.Target.LocalPosition = Vector3.Lerp(b.PositionOff, b.PositionOn, t);
            b.Target.LocalScale = Vector3.Lerp(b.ScaleOff, b.ScaleOn, t);
        }
    }

    /// <summary>Makes an object follow a shape: local position and scale at weight 0 and at weight 100.</summary>
    public void BindShape(int index, Transform target, Vector3 positionOff, Vector3 scaleOff, Vector3 positionOn, Vector3 scaleOn)
    {
        if ((uint)index >= (uint)weights.Length) throw new ArgumentOutOfRangeException(nameof(index));
        bindings.Add(new Binding(index, target, positionOff, scaleOff, positionOn, scaleOn));
        BlendShapeCount = Math.Max(BlendShapeCount, index + 1);
        SetBlendShapeWeight(index, weights[index]);
    }
}
