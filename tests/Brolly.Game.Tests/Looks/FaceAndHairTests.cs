/*
 * Tests face and hair swaps in the launched game, by tapping its buttons, and on a HairController
 * alone with a hand-built head. Parts are counted by the prefixes "Face." and "Hair.", and the
 * controller's face and hair fields must point at the ones left on the head. The game tests also
 * follow a swap into the next level and time the hero's turn to the camera. The last test mixes
 * presses within one frame and across frames, where a replaced part could linger.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Looks;

namespace Brolly.Game.Tests;

/// <summary>The hero's face and hair swaps: one live face and one live hair on the head, kept by the next hero.</summary>
[Collection("game")]
public class FaceAndHairTests
{
    /// <summary>
    /// A replaced part can still hang under the head until its destruction is carried out, so parts
    /// already scheduled for it are left out.
    /// </summary>
    static List<SceneObject> Live(SceneObject head, string prefix) =>
        head.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith(prefix) && !o.IsDestroyScheduled).ToList();

    [Fact]
    public void TheMenuButtonsSwapTheHerosHairAndFaceAndTheNextLevelsHeroKeepsThem()
    {
        var g = GameLauncher.Launch();
        var hero = LevelManager.instance!.player!;
        var looks = hero.GetComponent<HairController>()!;
        var head = looks.head!;
        Assert.Single(Live(head, "Hair."));
        Assert.Single(Live(head, "Face."));
        Assert.Null(hero.Transform.FindDeep("Hair")); // the hair it came with gave way
        for (int i = 0; i < 5; i++) g.Tap("HairButton");
        for (int i = 0; i < 3; i++) g.Tap("FaceButton");
        Assert.Single(Live(head, "Hair."));
        Assert.Single(Live(head, "Face."));
        Assert.Same(Live(head, "Hair.")[0], looks.hair);
        // Names are taken as strings before the level changes, so the later comparison does not
        // need the old hero's parts.
        string hair = looks.hair!.Name, face = looks.face!.Name;
        // The hero starts on the first hair and each press moves one on, wrapping at the end: with
        // four hairs, five presses would end at index 1.
        Assert.Equal(LooksBuilder.Hairs[5 % LooksBuilder.Hairs.Length].Name, hair);

        CanvasManager.instance!.NextLevel();
        g.Host.RunSeconds(0.3f);
        var next = LevelManager.instance!.player!;
        Assert.NotSame(hero, next);
        var nextLooks = next.GetComponent<HairController>()!;
        Assert.Equal(hair, nextLooks.hair!.Name);
        Assert.Equal(face, nextLooks.face!.Name);
    }

    [Theory]
    [InlineData("FaceButton", false)]
    [InlineData("HairButton", false)]
    [InlineData("FaceButton", true)]
    public void ALooksPressTurnsTheHeroToTheCameraForALookAndBackAndPlayTurnsItBackAtOnce(string button, bool playMidTurn)
    {
        var g = GameLauncher.Launch();
        var hero = LevelManager.instance!.player!;
        var looks = hero.GetComponent<HairController>()!;
        var cam = g.Scene.MainCamera!.Transform.Position;
        // Dropping the height leaves only the heading, so the camera's being above the hero does
        // not affect the dot products. Below -0.9 means more than about 154 degrees away, and
        // above 0.95 means within about 18 degrees.
        static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
        var toCamera = Flat(cam - hero.Transform.Position);
        // From the menu's camera the hero is seen from behind: the face looks away.
        Assert.True(Vector3.Dot(Flat(hero.Transform.Forward), toCamera) < -0.9f);
        g.Tap(button);
        g.Host.RunSeconds(0.6f);
        Assert.True(Vector3.Dot(Flat(hero.Transform.Forward), toCamera) > 0.95f, "the hero did not turn to the camera");
        // The face is now on the camera's side of the head.
        Assert.True(Vector3.Distance(cam, looks.face!.Transform.Position) < Vector3.Distance(cam, looks.head!.Transform.Position));
        if (playMidTurn)
        {
            // Play is tapped 0.6 s after the looks press, while the hero still faces the camera.
            // One frame later the rotation must be exactly the identity, with no easing back.
            g.Tap("Tap To Play Button");
            g.Host.Run(1);
            Assert.True(g.Refs.Game.isGameRunning);
            Assert.Equal(Quaternion.Identity, hero.Transform.LocalRotation);
            return;
        }
        // Counted from the press, the hero faces the camera at 0.6 s, still does at 1.8 s, and is
        // back with the turn finished by 3 s.
        g.Host.RunSeconds(1.2f);
        Assert.True(Vector3.Dot(Flat(hero.Transform.Forward), toCamera) > 0.95f, "the hero turned back before a look");
        g.Host.RunSeconds(1.2f);
        Assert.Equal(Quaternion.Identity, hero.Transform.LocalRotation);
        Assert.False(hero.GetComponent<FaceTurn>()!.Turning);
    }

    /// <summary>
    /// A template that makes an object with the variant's own name, so the name on the head tells
    /// which variant is live.
    /// </summary>
    static Template Variant(string name) => new(name, (s, parent) =>
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>();
        return o;
    });

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(5, 9)]
    [InlineData(0, 4)]
    public void FaceAndHairSwapsAlwaysLeaveOneLiveFaceAndOneLiveHairOnTheHead(int facePresses, int hairPresses)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var body = scene.CreateObject("Hero");
        var head = scene.CreateObject("Head", new Vector3(0, 1.6f, 0), body.Transform);
        // Face and hair get different offsets from the head, so the last checks can show that a
        // replacement takes over the place of the part before it.
        var face = scene.CreateObject("Face.Smile", new Vector3(0, 0, 0.2f), head.Transform);
        var hair = scene.CreateObject("Hair.Short", new Vector3(0, 0.15f, 0), head.Transform);
        var hc = body.AddComponent<HairController>();
        hc.head = head; hc.face = face; hc.hair = hair;
        hc.faceVariants.AddRange(new[] { Variant("Face.Smile"), Variant("Face.Wink"), Variant("Face.Grin") });
        hc.hairVariants.AddRange(new[] { Variant("Hair.Short"), Variant("Hair.Bun") });
        var host = new HeadlessHost(scene);
        for (int i = 0; i < Math.Max(facePresses, hairPresses); i++)
        {
            if (i < facePresses) hc.ChangeFace();
            if (i < hairPresses) hc.ChangeHair();
            // Frames run after even rounds only, so the presses of rounds 1 and 2 fall in the same
            // frame, and so do those of 3 and 4.
            if (i % 2 == 0) host.Run(1); // some presses land in the same frame
        }
        // The last round may have run no frame, so this one lets pending destruction finish; the
        // local Live below therefore has no filter for it.
        host.Run(1);
        List<SceneObject> Live(string prefix) => head.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith(prefix)).ToList();
        var faces = Live("Face.");
        var hairs = Live("Hair.");
        Assert.Single(faces);
        Assert.Single(hairs);
        Assert.Same(faces[0], hc.face);
        Assert.Same(hairs[0], hc.hair);
        // The lists wrap from the first variant: five face presses give 5 % 3 = 2, "Face.Grin",
        // and nine hair presses give 9 % 2 = 1, "Hair.Bun".
        Assert.Equal(new[] { "Face.Smile", "Face.Wink", "Face.Grin" }[facePresses % 3], hc.face!.Name);
        Assert.Equal(new[] { "Hair.Short", "Hair.Bun" }[hairPresses % 2], hc.hair!.Name);
        Assert.Equal(new Vector3(0, 0, 0.2f), hc.face.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.15f, 0), hc.hair.Transform.LocalPosition);
    }
}
