using System.Numerics;
using Brolly.Engine.Animation;

namespace Brolly.Engine.Tests;

public class AnimationClipTests
{
    /// <summary>The head's pitch in degrees and the hips offset at a state time.</summary>
    static (float pitch, Vector3 hips) At(AnimationClip clip, float time, float amplitude = 1f)
    {
        var pose = new Quaternion[HumanBones.Count];
        clip.Sample(time, amplitude, pose, out var hips);
        var q = pose[(int)HumanBone.Head];
        // A pitch-only rotation: about x by 2·atan2(x, w).
        return (2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI, hips);
    }

    /// <summary>Head pitch keys of evenly rising values, given in the order named.</summary>
    static AnimationClip Rising(bool loop, params int[] order)
    {
        var clip = new AnimationClip("nod", 1f, loop);
        foreach (int i in order) clip.Rotate(HumanBone.Head, i * 0.1f, i * 10f);
        return clip;
    }

    [Fact]
    public void AClipPassesThroughItsKeysAndEasesEvenlyBetweenEvenSteps()
    {
        var clip = Rising(false, 0, 1, 2, 3);
        for (int i = 0; i <= 3; i++) Assert.Equal(i * 10f, At(clip, i * 0.1f).pitch, 2);
        Assert.Equal(15f, At(clip, 0.15f).pitch, 2);
        // Held at its ends when it does not loop.
        Assert.Equal(0f, At(clip, -0.5f).pitch, 2);
        Assert.Equal(30f, At(clip, 0.7f).pitch, 2);
        Assert.Equal(30f, At(clip, 5f).pitch, 2);
        // Keys given in any order are the same curve.
        var shuffled = Rising(false, 2, 0, 3, 1);
        foreach (float t in new[] { 0f, 0.05f, 0.15f, 0.22f, 0.3f }) Assert.Equal(At(clip, t).pitch, At(shuffled, t).pitch, 3);
    }

    [Fact]
    public void ALoopWrapsItsTimeAndRunsFromItsLastKeyRoundToItsFirst()
    {
        var clip = new AnimationClip("sway", 1f, loop: true).Rotate(HumanBone.Head, 0f, 0f).Rotate(HumanBone.Head, 0.5f, 20f);
        Assert.Equal(20f, At(clip, 0.5f).pitch, 2);
        Assert.Equal(10f, At(clip, 0.25f).pitch, 2);
        Assert.Equal(10f, At(clip, 0.75f).pitch, 2); // on the way back to the first key
        Assert.Equal(At(clip, 0.3f).pitch, At(clip, 2.3f).pitch, 3);
        Assert.Equal(At(clip, 0.7f).pitch, At(clip, -0.3f).pitch, 3);
        Assert.Equal(0.3f, clip.LocalTime(2.3f), 4);
        Assert.Equal(0.7f, clip.LocalTime(-0.3f), 4);
        Assert.Equal(1f, new AnimationClip("once", 1f, false).LocalTime(4f));

        // A loop whose first key comes late wraps the early times onto the segment from its last key.
        var late = new AnimationClip("late", 1f, loop: true).Rotate(HumanBone.Head, 0.2f, 0f).Rotate(HumanBone.Head, 0.7f, 20f);
        Assert.Equal(10f, At(late, 0.95f).pitch, 2);
        Assert.Equal(At(late, 0.1f).pitch, At(late, 1.1f).pitch, 3);
        Assert.InRange(At(late, 0.1f).pitch, 0.1f, 10f);
    }

    [Fact]
    public void AmplitudeScalesTheRotationsAndTheHipsAndUnkeyedBonesRest()
    {
        var clip = new AnimationClip("bob", 1f, loop: false)
            .Rotate(HumanBone.Head, 0f, 40f)
            .MoveHips(0f, 0f, -0.2f).MoveHips(1f, 0f, -0.4f);
        Assert.Equal(40f, At(clip, 0f).pitch, 2);
        Assert.Equal(10f, At(clip, 0f, 0.25f).pitch, 2);
        Assert.True(Vector3.Distance(new Vector3(0, -0.3f, 0), At(clip, 0.5f).hips) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, -0.15f, 0), At(clip, 0.5f, 0.5f).hips) < 1e-5f);
        Assert.True(clip.Animates(HumanBone.Head));
        Assert.False(clip.Animates(HumanBone.LeftFoot));
        var pose = new Quaternion[HumanBones.Count];
        Array.Fill(pose, new Quaternion(1, 0, 0, 0));
        clip.Sample(0.5f, 1f, pose, out _);
        Assert.Equal(Quaternion.Identity, pose[(int)HumanBone.LeftFoot]);
        Assert.Equal(Vector3.Zero, At(new AnimationClip("still", 1f, true), 0.5f).hips);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AClipNeedsAPositiveLength(float length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", length, false));
    }

    [Fact]
    public void TheRootIsTheGamesNotAClips()
    {
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 1f, false).Rotate(HumanBone.Root, 0f, 10f));
    }
}
