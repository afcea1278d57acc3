using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Looks;

/// <summary>
/// Gives every new hero (after each level build) and its enemies a blinking face, and the hero a
/// <see cref="HairController"/> with the saved face and hair. The templates belong to other parts of the game, so the
/// pieces are added to the objects once they exist rather than to the recipes.
/// </summary>
public sealed class CharacterDecorator : Behaviour
{
    SceneObject? decorated;
    /// <summary>The run (a hero turns round only outside one) and the level whose heroes and enemies are decorated,
    /// handed over by the main scene.</summary>
    internal GameManager? game;
    internal LevelManager? levels;
    readonly List<SkinnedMesh> meshes = new();

    /// <summary>The current hero's face and hair.</summary>
    public HairController? Looks { get; private set; }
    /// <summary>The current hero's turn to the camera after a change of looks.</summary>
    public FaceTurn? Turn { get; private set; }

    protected override void Update()
    {
        if (levels == null) return;
        var player = levels.player;
        if (ReferenceEquals(player, decorated) || !player.Exists()) return;
        decorated = player;
        AddBlink(player!);
        for (int i = 0; i < levels.enemyList.Count; i++) if (levels.enemyList[i].Exists()) AddBlink(levels.enemyList[i]);
        Looks = AddLooks(player!);
        Turn = player!.GetComponent<FaceTurn>() ?? player.AddComponent<FaceTurn>();
        Turn.game = game;
    }

    /// <summary>The Face button: the next face, and the hero turns round to show it (from the menu's camera it is
    /// seen from behind).</summary>
    public void ChangeFace()
    {
        Looks?.ChangeFace();
        Turn?.Show();
    }

    /// <summary>The Hair button: the next hair, shown the same way.</summary>
    public void ChangeHair()
    {
        Looks?.ChangeHair();
        Turn?.Show();
    }

    void AddBlink(SceneObject character)
    {
        meshes.Clear();
        character.GetComponentsInChildren(meshes, includeInactive: true);
        for (int i = 0; i < meshes.Count; i++)
        {
            var o = meshes[i].Object;
            // The umbrella's mesh has a shape of its own (the canopy), not eyelids.
            if (o.GetComponent<BlinkController>() != null || OnUmbrella(o)) continue;
            var blink = o.AddComponent<BlinkController>();
            // Each character on its own rhythm, so a crowd does not blink in step.
            blink.randomValues = true;
        }
    }

    static bool OnUmbrella(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.Layer == Layers.Umbrella) return true;
        return false;
    }

    HairController AddLooks(SceneObject player)
    {
        var looks = ApplyLooks(player, Settings);
        looks.Changed -= Save;
        looks.Changed += Save;
        return looks;
    }

    /// <summary>The saved face and hair on a hero built by the character builder (the arena's or the runner's).</summary>
    public static HairController ApplyLooks(SceneObject player, Settings settings)
    {
        var looks = player.GetComponent<HairController>() ?? player.AddComponent<HairController>();
        looks.faceVariants.Clear();
        looks.faceVariants.AddRange(LooksBuilder.Faces);
        looks.hairVariants.Clear();
        looks.hairVariants.AddRange(LooksBuilder.Hairs);
        looks.head ??= FindHead(player);
        // The hair the hero came with is the first to give way; the eyes stay (they blink), faces add to them.
        looks.hair ??= player.Transform.FindDeep("Hair")?.Object;
        var ownFace = player.Transform.FindDeep("Face");
        looks.ShowVariants(settings.GetInt(LooksBuilder.FaceKey), settings.GetInt(LooksBuilder.HairKey));
        // The first face variant sits where the hero's own face is (later swaps keep its place); the hero's own mouth
        // gives way to the variant's.
        if (ownFace != null && looks.face.Exists() && !ReferenceEquals(looks.face, ownFace.Object))
        {
            looks.face!.Transform.LocalPosition = ownFace.LocalPosition;
            ownFace.Find("Mouth")?.Object.SetActive(false);
        }
        return looks;
    }

    void Save()
    {
        if (Looks == null) return;
        Settings.SetInt(LooksBuilder.FaceKey, Looks.faceIndex);
        Settings.SetInt(LooksBuilder.HairKey, Looks.hairIndex);
    }

    /// <summary>Variants are made for a head 0.44 across with its centre at the anchor.</summary>
    const float DesignHead = 0.44f;

    /// <summary>Where the variants go: the rig's head bone, or beside a head drawn as one scaled ball (an unscaled
    /// anchor at its centre, sized to it), else a head-height anchor on the hero.</summary>
    static SceneObject FindHead(SceneObject player)
    {
        var head = player.Transform.FindDeep("Head");
        if (head == null) return player.Scene.CreateObject("Looks", new Vector3(0, 1.5f, 0), player.Transform);
        if (head.Object.GetComponent<MeshRenderer>() == null) return head.Object;
        var anchor = player.Scene.CreateObject("Looks", head.LocalPosition, head.Parent);
        anchor.Transform.LocalScale = new Vector3(head.LocalScale.X / DesignHead);
        return anchor;
    }
}
