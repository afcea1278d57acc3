using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;
using Brolly.Game.Enemies;
using Brolly.Game.Looks;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>The umbrella's knock-out: the enemy bursts into the parts of its own body.</summary>
[Collection("game")]
public class BurstTests
{
    // The piece that each bone's parts go to: a hand with its forearm, a foot with its shin, the belly with the chest.
    static readonly Dictionary<string, string> PieceOfBone = new()
    {
        ["Head"] = "Head",
        ["Chest"] = "Torso",
        ["Spine"] = "Torso",
        ["Hips"] = "Hips",
        ["UpperArm.L"] = "UpperArm.L",
        ["LowerArm.L"] = "Forearm.L",
        ["Hand.L"] = "Forearm.L",
        ["UpperArm.R"] = "UpperArm.R",
        ["LowerArm.R"] = "Forearm.R",
        ["Hand.R"] = "Forearm.R",
        ["UpperLeg.L"] = "Thigh.L",
        ["LowerLeg.L"] = "Shin.L",
        ["Foot.L"] = "Shin.L",
        ["UpperLeg.R"] = "Thigh.R",
        ["LowerLeg.R"] = "Shin.R",
        ["Foot.R"] = "Shin.R",
    };

    // The bones a piece follows; the parts of the others keep the place they have on the piece's bone at rest.
    static readonly HashSet<string> Followed = ["Head", "Chest", "Hips", "UpperArm.L", "LowerArm.L", "UpperArm.R",
        "LowerArm.R", "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R"];

    readonly record struct Look(string Name, PrimitiveShape Shape, Rgba Color, bool Unlit, bool CastShadows, Vector3 Size, Vector3 At, string Bone);

    static Look LookOf(MeshRenderer r, string bone) =>
        new(r.Object.Name, r.Shape, r.Color, r.Unlit, r.CastShadows, r.Transform.LossyScale, r.Transform.Position, bone);

    static string BoneOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (PieceOfBone.ContainsKey(p.Object.Name)) return p.Object.Name;
        throw new InvalidOperationException($"{t.Object.Name} hangs on no bone");
    }

    // What a part is and how it is drawn (lit and shadowed or not), its place aside.
    static string Kind(Look l) => FormattableString.Invariant(
        $"{l.Name} {l.Shape} {l.Color} unlit {l.Unlit} shadows {l.CastShadows} {l.Size.X:F3}x{l.Size.Y:F3}x{l.Size.Z:F3}");

    [Theory]
    [InlineData("grunt")]
    [InlineData("brute")]
    [InlineData("runner")]
    public void TheBodyBurstsIntoItsOwnPartsFromThePoseItWasHitIn(string style)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson($$"""{ "x": 0, "z": 10, "detectDistance": 5, "style": "{{style}}" }, { "x": 6, "z": 30 }"""));
        var enemy = arena.Enemy(0);
        // Caught mid-stride in its chase, not standing as it was built.
        arena.PlacePlayer(new Vector3(0, 0, 7));
        arena.Frames(15);
        var arm = enemy.Transform.FindDeep("UpperArm.L")!;
        Assert.True(MathF.Abs(Quaternion.Dot(arm.LocalRotation, Quaternion.Identity)) < 0.999f, "the arm never swung");
        var body = enemy.Object.GetComponentsInChildren<MeshRenderer>().Select(r => LookOf(r, BoneOf(r.Transform))).ToList();
        var fracture = enemy.myFractureBody!;

        enemy.Dead(false);

        Assert.Equal(PieceOfBone.Values.Distinct().Order(StringComparer.Ordinal),
            fracture.Transform.Children.Select(p => p.Object.Name).Order(StringComparer.Ordinal));
        var pieces = fracture.Transform.Children.ToDictionary(p => p.Object.Name, p => p.Object);
        foreach (var (name, piece) in pieces)
        {
            Assert.NotNull(piece.GetComponent<Rigidbody>());
            Assert.NotNull(piece.GetComponent<Collider>());
            Assert.NotNull(piece.GetComponent<BodyPiece>());
            var from = body.Where(l => PieceOfBone[l.Bone] == name).ToList();
            var drawn = piece.GetComponentsInChildren<MeshRenderer>().Select(r => LookOf(r, "")).ToList();
            // Every part of the body on its bones, in its shape, colour and size, and nothing else (no block cut from it).
            Assert.Equal(from.Select(Kind).Order(StringComparer.Ordinal), drawn.Select(Kind).Order(StringComparer.Ordinal));
            foreach (var part in from)
            {
                var copy = drawn.Where(d => Kind(d) == Kind(part)).MinBy(d => Vector3.Distance(d.At, part.At));
                // Where the part was at the hit: exactly on a followed bone, near it on a bone that went along.
                float off = Vector3.Distance(copy.At, part.At);
                Assert.True(off < (Followed.Contains(part.Bone) ? 1e-3f : 0.3f), $"{name}: {part.Name} of {part.Bone} starts {off} from it");
            }
        }
        // The head keeps its face and hair: skin, the eyes, and the cap or spikes of its own colour (a brute is bald).
        var look = EnemyStyle.Of(style).Look;
        var head = pieces["Head"].GetComponentsInChildren<MeshRenderer>().Select(r => r.Color).ToHashSet();
        Assert.Contains(look.Skin, head);
        Assert.Contains(look.Eyes, head);
        Assert.Equal(look.HairStyle != HairStyle.Bald, head.Contains(look.Hair));
    }

    [Fact]
    public void ThePartsTumbleThenFadeWhileStillInSightAndAreGoneByTheEndOfTheirLifetime()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": 0, "z": 10, "detectDistance": 1 }, { "x": 6, "z": 30 }"""));
        var enemy = arena.Enemy(0);
        var fracture = enemy.myFractureBody!;
        float t0 = arena.Scene.Time.Time;
        enemy.Dead(false);
        var pieces = fracture.Transform.Children.Select(t => t.Object).ToList();
        var turned = pieces.ToDictionary(p => p, p => p.Transform.Rotation);
        float gap = MeanGap(pieces);
        arena.Seconds(0.3f);
        // Apart at once, in the air, not thrown up whole to fall apart where it lands.
        Assert.True(MeanGap(pieces) > 1.5f * gap, $"the parts went from {gap} m apart to {MeanGap(pieces)} m in 0.3 s");
        arena.Seconds(0.1f);
        foreach (var p in pieces)
        {
            // In the air, each part turns over on its own.
            float angle = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(turned[p], p.Transform.Rotation))));
            Assert.True(angle > MathF.PI / 4f, $"{p.Name} turned {angle} rad in 0.4 s");
        }

        var alpha = pieces.ToDictionary(p => p, _ => 255);
        var goneAt = new Dictionary<SceneObject, float>();
        var fadedInSight = new HashSet<SceneObject>();
        while (arena.Scene.Time.Time - t0 < 6.2f)
        {
            float t = arena.Scene.Time.Time - t0;
            foreach (var p in pieces)
            {
                if (goneAt.ContainsKey(p)) continue;
                if (!p.ActiveSelf)
                {
                    goneAt[p] = t;
                    // Clear, or all but, by the time it goes: it never pops out of sight.
                    Assert.True(alpha[p] < 16, $"{p.Name} went at alpha {alpha[p]}");
                    continue;
                }
                var a = p.GetComponentsInChildren<MeshRenderer>().Select(r => (int)r.Color.A).Distinct().Single();
                Assert.True(a <= alpha[p], $"{p.Name} came back from {alpha[p]} to {a}");
                // Solid for as long as the shortest lie before its fade.
                if (t < 2f - BodyPiece.FadeLead - 0.02f) Assert.Equal(255, a);
                if (a is > 40 and < 215 && p.Transform.Position.Y > -0.1f) fadedInSight.Add(p);
                alpha[p] = a;
            }
            arena.Frames(1);
        }
        Assert.Equal(pieces.Count, goneAt.Count);
        foreach (var p in pieces) Assert.InRange(goneAt[p], 3f, 6.05f);
        Assert.Equal(pieces.Count, fadedInSight.Count);
    }

    // How far apart the parts are, on average over every two of them.
    static float MeanGap(List<SceneObject> pieces)
    {
        var at = pieces.Select(p => p.GetComponent<Rigidbody>()!.WorldCenterOfMass).ToList();
        return at.SelectMany((a, i) => at.Skip(i + 1).Select(b => Vector3.Distance(a, b))).Average();
    }

    [Fact]
    public void ABurstAllocatesNothingFromTheKnockOutToItsLastPiece()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""
            { "x": -6, "z": 10, "detectDistance": 1 }, { "x": -2, "z": 10, "detectDistance": 1 },
            { "x": 2, "z": 10, "detectDistance": 1 }, { "x": 6, "z": 10, "detectDistance": 1 },
            { "x": 0, "z": 30, "detectDistance": 1 }
            """));
        var enemies = arena.Enemies;
        int next = 0;
        // A whole burst: the knock-out, the flight, the fade and the sink of every piece.
        long Burst() => Allocation.Of(() =>
        {
            enemies[next++].Dead(false);
            arena.Seconds(6.5f);
        });
        // The first runs the code for the first time.
        Burst();
        Assert.Equal(0, Allocation.Fewest(3, Burst));
        Assert.True(arena.Game.isGameRunning);
    }
}
