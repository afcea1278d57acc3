/*
 * Times two costs with separate setups. The frame benchmark steps a scene of 20 characters that
 * its global setup has built and run in; the ragdoll benchmark takes one new enemy per iteration
 * and turns it into a ragdoll. Both use the same scene field, which the cleanup disposes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Animation;
using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Looks;
using Brolly.Game.Player;

namespace Brolly.Bench;

/// <summary>Character animation cost: a frame of 20 animated characters (state machine, clip sampling, cross-fades,
/// IK on one of them), and building one ragdoll on a fresh character.</summary>
[MemoryDiagnoser]
public class AnimBench
{
    sealed class HandGoal : Behaviour, IAnimatorIK
    {
        public void OnAnimatorIK(Animator a)
        {
            a.SetIKPositionWeight(IKGoal.RightHand, 1);
            a.SetIKRotationWeight(IKGoal.RightHand, 1);
            a.SetIKPosition(IKGoal.RightHand, Transform.Position + new Vector3(0.35f, 1.3f, 0.35f));
            a.SetIKRotation(IKGoal.RightHand, Quaternion.Identity);
        }
    }

    static readonly string[] Triggers = { "Run", "Idle", "Attack", "Jump", "Run", "Throw", "Go", "Dodge" };
    Scene scene = null!;
    readonly List<Animator> animators = new();
    /// <summary>
    /// Counts benchmark calls and is not reset between iterations, so the trigger rotation carries
    /// on where it stopped.
    /// </summary>
    int frame;

    [GlobalSetup(Target = nameof(TwentyCharactersOneFrame))]
    public void SetUpCharacters()
    {
        scene = new Scene();
        for (int i = 0; i < 20; i++)
        {
            var h = CharacterBuilder.Build(scene, null, i == 0 ? CharacterLooks.Hero : CharacterLooks.Enemy, HeroAnimation.Controller());
            // Rows of five, two units apart: character 7 stands at x 4, z 2.
            h.Root.Transform.Position = new Vector3(i % 5 * 2f, 0, i / 5 * 2f);
            if (i == 0) h.Root.AddComponent<HandGoal>();
            h.Animator.SetTrigger(Triggers[i % Triggers.Length]);
            animators.Add(h.Animator);
        }
        // Two seconds of game time, so the measured frames don't include the start-up.
        for (int i = 0; i < 120; i++) scene.Frame(1f / 60f);
    }

    /// <summary>One scene frame; every half second a character gets a new trigger so cross-fades keep happening.</summary>
    [Benchmark]
    public void TwentyCharactersOneFrame()
    {
        // Call 30 gives animator 1 "Idle"; call 600 wraps round to animator 0 and gives it "Run"
        // (20 % 8 = 4).
        if (++frame % 30 == 0)
        {
            var a = animators[frame / 30 % animators.Count];
            a.SetTrigger(Triggers[frame / 30 % Triggers.Length]);
        }
        scene.Frame(1f / 60f);
    }

    Humanoid? victim;

    /// <summary>
    /// BenchmarkDotNet runs a benchmark with an iteration setup once per iteration by default, so a
    /// character is not built into a ragdoll twice.
    /// </summary>
    [IterationSetup(Target = nameof(BuildOneRagdoll))]
    public void SetUpVictim()
    {
        // The global setup targets only the other benchmark, so the scene is made here on first
        // use.
        scene ??= new Scene();
        victim = CharacterBuilder.Build(scene, null, CharacterLooks.Enemy, EnemyAnimation.Controller());
    }

    [Benchmark]
    public Ragdoll BuildOneRagdoll()
    {
        var bones = RagdollBuilder.GetBones(victim!.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = 75;
        options.JointKind = RagdollJointKind.Character;
        victim.Animator.Enabled = false;
        return RagdollBuilder.Build(bones, options);
    }

    [GlobalCleanup]
    public void TearDown() => scene?.Dispose();
}
