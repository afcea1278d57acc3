using Brolly.Engine.Animation;

namespace Brolly.Game.Looks;

/// <summary>
/// The clips the hero, the enemies and the runner all play on the humanoid rig, made to read from a high follow
/// camera: big, clear poses. Angles in degrees from the rest pose (limbs hanging straight): +X swings a limb backwards
/// and leans the spine or head forward; +Z lifts the right arm out (−Z the left); +Y turns to the right. Clips are
/// shared, read-only data; a feature keeps the clips only it plays with its animator.
/// </summary>
public static class CharacterClips
{
    const HumanBone Hips = HumanBone.Hips, Spine = HumanBone.Spine, Chest = HumanBone.Chest, Head = HumanBone.Head;
    const HumanBone LUL = HumanBone.LeftUpperLeg, LLL = HumanBone.LeftLowerLeg, LF = HumanBone.LeftFoot;
    const HumanBone RUL = HumanBone.RightUpperLeg, RLL = HumanBone.RightLowerLeg, RF = HumanBone.RightFoot;
    const HumanBone LUA = HumanBone.LeftUpperArm, LLA = HumanBone.LeftLowerArm;
    const HumanBone RUA = HumanBone.RightUpperArm, RLA = HumanBone.RightLowerArm;

    public static AnimationClip Idle { get; } = MakeIdle();
    public static AnimationClip Run { get; } = Gait("Run", 0.64f, 45, 15, 95, 45, 75, 0.04f, 12);
    public static AnimationClip Jump { get; } = MakeJump();
    public static AnimationClip Attack { get; } = MakeAttack();
    public static AnimationClip Dead { get; } = MakeDead();
    public static AnimationClip Slide { get; } = MakeSlide();

    /// <summary>Keys the relaxed standing pose at time <paramref name="t"/>: the characters' clips start and end on it.</summary>
    public static AnimationClip Relaxed(AnimationClip c, float t)
    {
        c.Rotate(Spine, t, 2).Rotate(Chest, t, 0).Rotate(Head, t, 0)
         .Rotate(RUA, t, 0, 0, 7).Rotate(LUA, t, 0, 0, -7).Rotate(RLA, t, -12).Rotate(LLA, t, -12)
         .Rotate(RUL, t, 0).Rotate(LUL, t, 0).Rotate(RLL, t, 0).Rotate(LLL, t, 0).Rotate(RF, t, 0).Rotate(LF, t, 0)
         .Rotate(Hips, t, 0).MoveHips(t, 0, 0, 0);
        return c;
    }

    static AnimationClip MakeIdle()
    {
        // Breathing: the chest rises and the arms drift out a little.
        var c = new AnimationClip("Idle", 2.4f, loop: true);
        Relaxed(c, 0);
        c.Rotate(Spine, 1.2f, 4).Rotate(Chest, 1.2f, -3).Rotate(Head, 1.2f, -3, 4)
         .Rotate(RUA, 1.2f, 2, 0, 10).Rotate(LUA, 1.2f, 2, 0, -10).Rotate(RLA, 1.2f, -16).Rotate(LLA, 1.2f, -16)
         .MoveHips(1.2f, 0, -0.015f);
        return c;
    }

    /// <summary>A walk or run cycle: legs swing ±<paramref name="swing"/>, the trailing knee folds up to
    /// <paramref name="knee"/>, arms swing opposite with bent elbows, the hips bob and twist.</summary>
    public static AnimationClip Gait(string name, float length, float swing, float plantedKnee, float knee, float armSwing, float elbow, float bob, float lean)
    {
        var c = new AnimationClip(name, length, loop: true);
        float q = length / 4;
        for (int i = 0; i < 4; i++)
        {
            float t = i * q;
            // i = 0: right leg forward; 2: left leg forward; 1 and 3: legs passing.
            float r = i switch { 0 => -swing, 1 => -swing * 0.1f, 2 => swing * 0.8f, _ => -swing * 0.35f };
            float l = i switch { 0 => swing * 0.8f, 1 => -swing * 0.35f, 2 => -swing, _ => -swing * 0.1f };
            float rk = i switch { 0 => plantedKnee, 1 => plantedKnee * 2, 2 => knee * 0.8f, _ => knee };
            float lk = i switch { 0 => knee * 0.8f, 1 => knee, 2 => plantedKnee, _ => plantedKnee * 2 };
            float arm = i switch { 0 => 1, 2 => -1, _ => 0 };
            c.Rotate(RUL, t, r).Rotate(LUL, t, l).Rotate(RLL, t, rk).Rotate(LLL, t, lk)
             .Rotate(RF, t, -r * 0.3f).Rotate(LF, t, -l * 0.3f)
             .Rotate(RUA, t, armSwing * arm, 0, 8).Rotate(LUA, t, -armSwing * arm, 0, -8)
             .Rotate(RLA, t, -elbow).Rotate(LLA, t, -elbow)
             .Rotate(Hips, t, 0, -lean * 0.5f * arm).Rotate(Chest, t, 0, lean * 0.7f * arm)
             .Rotate(Spine, t, lean).Rotate(Head, t, -lean * 0.6f)
             .MoveHips(t, 0, i % 2 == 0 ? -bob : bob * 0.8f);
        }
        return c;
    }

    static AnimationClip MakeJump()
    {
        var c = new AnimationClip("Jump", 0.8f, loop: false);
        Relaxed(c, 0);
        Crouch(c, 0.12f, 0.15f);
        c.Rotate(RUA, 0.12f, 35, 0, 10).Rotate(LUA, 0.12f, 35, 0, -10);
        c.Rotate(RUL, 0.3f, 5).Rotate(LUL, 0.3f, 5).Rotate(RLL, 0.3f, 5).Rotate(LLL, 0.3f, 5).Rotate(RF, 0.3f, 30).Rotate(LF, 0.3f, 30)
         .Rotate(RUA, 0.3f, -160, 0, 15).Rotate(LUA, 0.3f, -160, 0, -15).Rotate(Spine, 0.3f, -6).MoveHips(0.3f, 0, 0.02f);
        c.Rotate(RUL, 0.5f, -70).Rotate(LUL, 0.5f, -60).Rotate(RLL, 0.5f, 100).Rotate(LLL, 0.5f, 95)
         .Rotate(RUA, 0.5f, -120, 0, 35).Rotate(LUA, 0.5f, -120, 0, -35).Rotate(Spine, 0.5f, 12).MoveHips(0.5f, 0, 0.05f);
        Crouch(c, 0.68f, 0.12f);
        c.Rotate(RUA, 0.68f, -20, 0, 30).Rotate(LUA, 0.68f, -20, 0, -30);
        Relaxed(c, 0.8f);
        return c;
    }

    static void Crouch(AnimationClip c, float t, float depth)
    {
        c.Rotate(RUL, t, -45).Rotate(LUL, t, -45).Rotate(RLL, t, 80).Rotate(LLL, t, 80).Rotate(RF, t, -30).Rotate(LF, t, -30)
         .Rotate(Spine, t, 22).Rotate(Head, t, -12).MoveHips(t, 0, -depth);
    }

    static AnimationClip MakeAttack()
    {
        // A lunge: wind up, then drive forward off the back leg with a straight punch.
        var c = new AnimationClip("Attack", 0.7f, loop: false);
        Relaxed(c, 0);
        c.Rotate(Spine, 0.15f, -10).Rotate(Chest, 0.15f, 0, -25).Rotate(RUA, 0.15f, 45, 0, 20).Rotate(RLA, 0.15f, -90)
         .Rotate(LUA, 0.15f, -30, 0, -20).MoveHips(0.15f, 0, -0.05f);
        c.Rotate(Spine, 0.3f, 30).Rotate(Chest, 0.3f, 5, 25).Rotate(Head, 0.3f, -25)
         .Rotate(LUL, 0.3f, -65).Rotate(LLL, 0.3f, 55).Rotate(RUL, 0.3f, 40).Rotate(RLL, 0.3f, 15).Rotate(LF, 0.3f, 10)
         .Rotate(RUA, 0.3f, -95, 0, 5).Rotate(RLA, 0.3f, -5).Rotate(LUA, 0.3f, 35, 0, -15).Rotate(LLA, 0.3f, -70)
         .MoveHips(0.3f, 0, -0.12f, 0.28f);
        c.Rotate(Spine, 0.48f, 25).Rotate(RUA, 0.48f, -80, 0, 5).MoveHips(0.48f, 0, -0.11f, 0.24f);
        Relaxed(c, 0.7f);
        return c;
    }

    static AnimationClip MakeDead()
    {
        // Knees buckle, then the body topples backwards and lies spread on its back.
        var c = new AnimationClip("Dead", 1.1f, loop: false);
        Relaxed(c, 0);
        c.Rotate(RUL, 0.25f, -30).Rotate(LUL, 0.25f, -35).Rotate(RLL, 0.25f, 55).Rotate(LLL, 0.25f, 60)
         .Rotate(Spine, 0.25f, 25).Rotate(Head, 0.25f, 20).Rotate(RUA, 0.25f, -20, 0, 30).Rotate(LUA, 0.25f, -20, 0, -30)
         .MoveHips(0.25f, 0, -0.22f);
        c.Rotate(Hips, 0.6f, -45).Rotate(Spine, 0.6f, 5).Rotate(RUL, 0.6f, -40).Rotate(LUL, 0.6f, -30).Rotate(RLL, 0.6f, 40).Rotate(LLL, 0.6f, 30)
         .Rotate(RUA, 0.6f, -60, 0, 60).Rotate(LUA, 0.6f, -60, 0, -60).MoveHips(0.6f, 0, -0.5f, -0.1f);
        c.Rotate(Hips, 1.1f, -86).Rotate(Spine, 1.1f, -2).Rotate(Chest, 1.1f, 0).Rotate(Head, 1.1f, -8, 35)
         .Rotate(RUL, 1.1f, -4, 0, 10).Rotate(LUL, 1.1f, -6, 0, -12).Rotate(RLL, 1.1f, 6).Rotate(LLL, 1.1f, 10).Rotate(RF, 1.1f, -60).Rotate(LF, 1.1f, -60)
         .Rotate(RUA, 1.1f, -10, 0, 80).Rotate(LUA, 1.1f, -10, 0, -75).Rotate(RLA, 1.1f, -25).Rotate(LLA, 1.1f, -35)
         .MoveHips(1.1f, 0, -0.72f, -0.2f);
        return c;
    }

    static AnimationClip MakeSlide()
    {
        // Feet first along the ground, leaning back, arms out for balance.
        var c = new AnimationClip("Slide", 0.9f, loop: false);
        Relaxed(c, 0);
        foreach (float t in new[] { 0.18f, 0.65f })
            c.Rotate(Hips, t, -45).Rotate(Spine, t, 12).Rotate(Chest, t, 8).Rotate(Head, t, 25)
             .Rotate(RUL, t, -45).Rotate(RLL, t, 5).Rotate(RF, t, -20).Rotate(LUL, t, -5).Rotate(LLL, t, 95)
             .Rotate(RUA, t, 30, 0, 45).Rotate(LUA, t, 30, 0, -45).Rotate(RLA, t, -20).Rotate(LLA, t, -20)
             .MoveHips(t, 0, -0.5f, 0.1f);
        Relaxed(c, 0.9f);
        return c;
    }
}
