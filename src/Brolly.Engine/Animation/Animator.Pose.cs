/*
 * Turns the current state's clip into local transforms on the bound bones. BindRig records the
 * bones and their rest pose; each frame Pose samples the clip into sampled, mixes it with
 * blendFrom into output during a cross-fade, and applies output on top of the rest pose.
 * BeginBlend, called by Enter, snapshots output, so a fade interrupted half way continues from the
 * mixed pose and does not jump. The arrays share the HumanBone index.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

public sealed partial class Animator
{
    readonly Transform?[] bones = new Transform?[HumanBones.Count];
    readonly Vector3[] restPosition = new Vector3[HumanBones.Count];
    readonly Quaternion[] restRotation = new Quaternion[HumanBones.Count];
    readonly Quaternion[] sampled = new Quaternion[HumanBones.Count];
    readonly Quaternion[] blendFrom = new Quaternion[HumanBones.Count];
    /// <summary>
    /// Starts as identity, so a fade begun before the first Pose starts from the rest pose.
    /// </summary>
    readonly Quaternion[] output = NewIdentity();
    Vector3 sampledHips, blendFromHips, outputHips;
    float blendDuration, blendElapsed;
    bool hasRig;

    static Quaternion[] NewIdentity()
    {
        var a = new Quaternion[HumanBones.Count];
        Array.Fill(a, Quaternion.Identity);
        return a;
    }

    /// <summary>The transform standing for a humanoid bone; null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => bones[(int)bone];

    public bool HasHumanoidRig => hasRig;

    /// <summary>Binds the rig (indexed by <see cref="HumanBone"/>; missing bones may be null). The bones' present local
    /// pose becomes their rest pose, which clips rotate from.</summary>
    public void BindRig(IReadOnlyList<Transform?> rig)
    {
        if (rig.Count != HumanBones.Count) throw new ArgumentException($"a humanoid rig has {HumanBones.Count} bones", nameof(rig));
        // Stays false when every entry is null, and then Pose and RunIK do nothing.
        hasRig = false;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            bones[i] = rig[i];
            if (rig[i] is not { } t) continue;
            restPosition[i] = t.LocalPosition;
            restRotation[i] = t.LocalRotation;
            hasRig = true;
        }
    }

    void BeginBlend(float seconds)
    {
        Array.Copy(output, blendFrom, output.Length);
        blendFromHips = outputHips;
        // A negative time becomes 0, which Pose and IsBlending treat as no fade, so the next Pose
        // shows the new clip outright.
        blendDuration = MathF.Max(0f, seconds);
        blendElapsed = 0;
    }

    void Pose(float dt)
    {
        if (!hasRig) return;
        var state = current!;
        var clip = state.Clip;
        // A state without a clip means the rest pose, and it is still faded into like any other.
        if (clip == null) { Array.Fill(sampled, Quaternion.Identity); sampledHips = Vector3.Zero; }
        else
        {
            float amplitude = 1f;
            // With the default range 0.75 to 1.15, a value of 0.5 gives 0.95, and a value of 2 is
            // clamped to 1 and gives 1.15.
            if (state.amplitudeParam >= 0)
                amplitude = state.AmplitudeMin + (state.AmplitudeMax - state.AmplitudeMin) * Math.Clamp(values[state.amplitudeParam], 0f, 1f);
            clip.Sample((float)stateTime, amplitude, sampled, out sampledHips);
        }

        if (blendDuration > 0 && blendElapsed < blendDuration)
        {
            blendElapsed += dt;
            float u = Math.Clamp(blendElapsed / blendDuration, 0f, 1f);
            // Eases in and out: 0.05 s into a 0.2 s fade, u is 0.25 and w about 0.16. On the last
            // step u is clamped to 1, so the fade ends exactly on the sampled pose.
            float w = u * u * (3f - 2f * u);
            for (int b = 1; b < HumanBones.Count; b++) output[b] = Quaternion.Slerp(blendFrom[b], sampled[b], w);
            outputHips = Vector3.Lerp(blendFromHips, sampledHips, w);
        }
        else
        {
            Array.Copy(sampled, output, output.Length);
            outputHips = sampledHips;
        }

        // The root is the game's to move and turn; clips pose the bones below it.
        for (int b = 1; b < HumanBones.Count; b++)
        {
            var t = bones[b];
            if (t == null) continue;
            // The right-hand rotation applies first, so the clip turns the bone about its own rest
            // axes. Only the hips also get an offset; other bones keep their local position.
            t.LocalRotation = restRotation[b] * output[b];
            if (b == (int)HumanBone.Hips) t.LocalPosition = restPosition[b] + outputHips;
        }
    }
}
