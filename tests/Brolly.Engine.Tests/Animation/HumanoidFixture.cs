using Brolly.Engine.Animation;

namespace Brolly.Engine.Tests;

/// <summary>A controller and looks of the tests' own on the humanoid rig, from the engine's shared clips.</summary>
static class HumanoidFixture
{
    /// <summary>A heavier build in other colours than the default look.</summary>
    public static readonly HumanoidStyle Stocky = new()
    {
        Name = "Stocky",
        Shirt = new(230, 70, 80),
        Trousers = new(60, 40, 50),
        Shoes = new(40, 35, 40),
        Hair = new(40, 30, 30),
        HairStyle = HairStyle.Cap,
        Face = FaceStyle.Angry,
        Girth = 1.15f,
    };

    /// <summary>The right arm raised high over the shoulder and held: a pose far from the idle one.</summary>
    public static readonly AnimationClip Raise = HumanoidClips.Relaxed(new AnimationClip("Raise", 0.35f, loop: false), 0)
        .Rotate(HumanBone.RightUpperArm, 0.35f, 150, 0, 30).Rotate(HumanBone.RightLowerArm, 0.35f, -25);

    /// <summary>Triggers "Raise", "Jump", "Slide", "Fly", "Run", "Idle" and "Dead", each from any state to the state of
    /// its name; jump, slide and fly play at half amplitude and end in Idle; nothing leaves Dead.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Test Humanoid");
        foreach (var t in new[] { "Raise", "Jump", "Slide", "Fly", "Run", "Idle", "Dead" }) c.AddTrigger(t);
        c.AddFloat("Amplitude", 0.5f);
        var idle = c.AddState("Idle", HumanoidClips.Idle);
        var run = c.AddState("Run", HumanoidClips.Run);
        var raise = c.AddState("Raise", Raise);
        var jump = c.AddState("Jump", HumanoidClips.Jump);
        var slide = c.AddState("Slide", HumanoidClips.Slide);
        var fly = c.AddState("Fly", HumanoidClips.Fly);
        foreach (var s in new[] { jump, slide, fly }) s.AmplitudeParameter = "Amplitude";
        var dead = c.AddState("Dead", HumanoidClips.Dead);
        dead.IgnoreAnyState = true;
        c.DefaultState = idle;
        c.AddAnyStateTransition(dead).When("Dead").Blend(0.1f);
        c.AddAnyStateTransition(raise).When("Raise").Blend(0.12f);
        c.AddAnyStateTransition(jump).When("Jump").Blend(0.08f).CanTransitionToSelf = true;
        foreach (var s in new[] { slide, fly })
            c.AddAnyStateTransition(s).When(s.Name).Blend(0.1f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(idle).When("Idle").Blend(0.2f);
        c.AddAnyStateTransition(run).When("Run").Blend(0.15f);
        jump.AddTransition(idle).AtExit(0.95f).Blend(0.15f);
        slide.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        fly.AddTransition(idle).AtExit(3f).Blend(0.3f);
        return c;
    }
}
