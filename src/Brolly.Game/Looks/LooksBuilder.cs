using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Looks;

/// <summary>Blinking for the hero and the enemies, and the hero's face and hair variants with their menu buttons.</summary>
static class LooksBuilder
{
    public const string FaceKey = "FaceVariant";
    public const string HairKey = "HairVariant";

    static readonly Rgba Mouth = new(170, 40, 60);
    static readonly Rgba Dark = new(50, 35, 30);
    static readonly Rgba Blond = new(240, 200, 90);
    static readonly Rgba Red = new(200, 70, 40);

    /// <summary>Faces: the eyes belong to the body (they blink), so a face is the mouth and what goes with it. The
    /// pieces are placed round the skull's centre for the hero's head (0.46 wide, its front 0.22 ahead of the centre);
    /// the hero's own mouth is hidden while a face variant is on.</summary>
    public static readonly Template[] Faces =
    {
        Part("Face.Smile", (s, o) =>
        {
            Piece(s, o, PrimitiveShape.Cube, new(0, -0.112f, 0.192f), new(0.07f, 0.026f, 0.02f), Mouth, 0);
            Piece(s, o, PrimitiveShape.Cube, new(-0.045f, -0.1f, 0.188f), new(0.04f, 0.024f, 0.02f), Mouth, -28);
            Piece(s, o, PrimitiveShape.Cube, new(0.045f, -0.1f, 0.188f), new(0.04f, 0.024f, 0.02f), Mouth, 28);
        }),
        Part("Face.Grin", (s, o) =>
        {
            Piece(s, o, PrimitiveShape.Cube, new(0, -0.105f, 0.188f), new(0.14f, 0.06f, 0.02f), Mouth, 0);
            Piece(s, o, PrimitiveShape.Cube, new(0, -0.095f, 0.194f), new(0.12f, 0.028f, 0.02f), Rgba.White, 0);
        }),
        Part("Face.Moustache", (s, o) =>
        {
            Piece(s, o, PrimitiveShape.Capsule, new(-0.045f, -0.07f, 0.205f), new(0.045f, 0.035f, 0.035f), Dark, 70);
            Piece(s, o, PrimitiveShape.Capsule, new(0.045f, -0.07f, 0.205f), new(0.045f, 0.035f, 0.035f), Dark, -70);
            Piece(s, o, PrimitiveShape.Cube, new(0, -0.118f, 0.188f), new(0.06f, 0.02f, 0.02f), Mouth, 0);
        }),
        Part("Face.Surprised", (s, o) => Piece(s, o, PrimitiveShape.Sphere, new(0, -0.115f, 0.186f), new(0.055f, 0.07f, 0.035f), Mouth, 0)),
    };

    /// <summary>Hair styles; the first is the hero's own short brown hair, so the saved default looks like the hero.</summary>
    public static readonly Template[] Hairs =
    {
        HairPart("Hair.Short", HairStyle.Short, CharacterLooks.Hero.Hair),
        HairPart("Hair.Spiky", HairStyle.Spiky, Blond),
        HairPart("Hair.Bun", HairStyle.Bun, Red),
        HairPart("Hair.Cap", HairStyle.Cap, Palette.Umbrella),
    };

    /// <summary>Hair as the character builder makes it, for a head of the hero's size centred at the variant's origin.</summary>
    static Template HairPart(string name, HairStyle style, Rgba color) => new(name, (s, parent) =>
    {
        var hair = CharacterBuilder.BuildHair(parent!, style, color, Vector3.Zero, 1f);
        hair.Name = name;
        foreach (var r in hair.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        return hair;
    });

    static Template Part(string name, Action<Scene, SceneObject> pieces) => new(name, (s, parent) =>
    {
        var o = s.CreateObject(name, parent);
        pieces(s, o);
        return o;
    });

    static void Piece(Scene s, SceneObject parent, PrimitiveShape shape, Vector3 pos, Vector3 scale, Rgba color, float roll)
    {
        var p = s.CreateObject("Piece", pos, parent.Transform);
        p.Transform.LocalScale = scale;
        p.Transform.LocalEulerAngles = new Vector3(0, 0, roll);
        var r = p.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.CastShadows = false;
    }

    /// <summary>The decorator that gives every hero of <paramref name="levels"/> its looks (the menu's Face and Hair
    /// buttons change them).</summary>
    public static CharacterDecorator Build(SceneObject features, GameManager? game, LevelManager? levels)
    {
        var decorator = features.AddComponent<CharacterDecorator>();
        decorator.game = game;
        decorator.levels = levels;
        return decorator;
    }
}
