/*
 * Checks that a hero put into the level manager, and its enemy, get blinking eyes, and that the
 * hero gets a face and hair that two menu buttons cycle. LooksScene wires the builder and the
 * buttons once per test; Build then puts a hero and an enemy into the LevelManager's fields, and
 * the looks appear on the next frame the HeadlessHost runs. So the order is LooksScene, Build,
 * Run, then the asserts. LevelManager.instance is static, and the "game" collection keeps the
 * classes that share it from running in parallel.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Looks;

namespace Brolly.Game.Tests;

/// <summary>Blinking and the face and hair buttons as the looks builder puts them on each new hero.</summary>
[Collection("game")]
public class LooksBuilderTests
{
    sealed class Looks
    {
        public required Scene Scene;
        public required HeadlessHost Host;
        public required LevelManager Levels;
        public required SceneObject Menu;
    }

    static Looks LooksScene()
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        LevelManager levels;
        SceneObject menu;
        using (scene.Building())
        {
            levels = scene.CreateObject("Levels").AddComponent<LevelManager>();
            // Switched off, since the tests fill player and enemyList by hand in Build.
            levels.Enabled = false;
            var hud = scene.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            menu = scene.CreateObject("MainMenu", hud.Transform);
            menu.AddComponent<RectTransform>().Stretch();
            // As the main scene wires them: the decorator, and the menu's buttons to it.
            var looks = LooksBuilder.Build(scene.CreateObject("Features"), null, levels);
            var row = MenuRow.Build(scene, menu);
            row.Add("FaceButton", "Face", looks.ChangeFace);
            row.Add("HairButton", "Hair", looks.ChangeHair);
        }
        // Set by hand before the host runs a frame, replacing whatever an earlier test left in the
        // static field.
        LevelManager.instance = levels;
        return new Looks { Scene = scene, Host = new HeadlessHost(scene), Levels = levels, Menu = menu };
    }

    /// <summary>A stand-in hero with a rig head and a body mesh, and an enemy with its own mesh.</summary>
    static (SceneObject hero, SceneObject head, SkinnedMesh heroMesh, SkinnedMesh enemyMesh) Build(Looks l)
    {
        var hero = l.Scene.CreateObject("Hero");
        var rig = l.Scene.CreateObject("Rig", hero.Transform);
        var head = l.Scene.CreateObject("Head", new Vector3(0, 1.6f, 0), rig.Transform);
        var mesh = l.Scene.CreateObject("Body", hero.Transform).AddComponent<SkinnedMesh>();
        var enemy = l.Scene.CreateObject("Enemy");
        var enemyMesh = l.Scene.CreateObject("Body", enemy.Transform).AddComponent<SkinnedMesh>();
        // Cleared first, so a second Build in the same scene leaves only the new enemy listed. The
        // earlier hero and enemy stay in the scene; only the LevelManager's references move on.
        l.Levels.enemyList.Clear();
        l.Levels.enemyList.Add(enemy);
        l.Levels.player = hero;
        return (hero, head, mesh, enemyMesh);
    }

    static Button MenuButton(Looks l, string name) => l.Menu.Transform.FindDeep(name)!.Object.GetComponent<Button>()!;

    /// <summary>
    /// Looks at direct children of the head only. A piece already scheduled for destruction may
    /// still hang there after a change, so it is left out; otherwise the old and new pieces could
    /// both count as worn.
    /// </summary>
    static List<string> Worn(SceneObject head, string prefix) =>
        head.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith(prefix) && !o.IsDestroyScheduled).Select(o => o.Name).ToList();

    [Fact]
    public void EachNewHeroAndItsEnemiesBlink()
    {
        var l = LooksScene();
        var (_, _, heroMesh, enemyMesh) = Build(l);
        l.Host.Run(1);
        Assert.NotNull(heroMesh.Object.GetComponent<BlinkController>());
        Assert.NotNull(enemyMesh.Object.GetComponent<BlinkController>());
        float hero = 0, enemy = 0;
        // A blink is short, so the highest weight over 270 frames is kept; a single reading could
        // fall between blinks. Blend shape 0 is the one watched on both meshes.
        l.Host.Run(270, (_, _) => { hero = MathF.Max(hero, heroMesh.GetBlendShapeWeight(0)); enemy = MathF.Max(enemy, enemyMesh.GetBlendShapeWeight(0)); });
        Assert.True(hero > 1f, $"hero {hero}");
        Assert.True(enemy > 1f, $"enemy {enemy}");
    }

    [Fact]
    public void TheMenuButtonsCycleTheHerosLookAndTheNextHeroWearsIt()
    {
        var l = LooksScene();
        var (_, head, _, _) = Build(l);
        l.Host.Run(1);
        Assert.Equal(new[] { LooksBuilder.Faces[0].Name }, Worn(head, "Face."));
        Assert.Equal(new[] { LooksBuilder.Hairs[0].Name }, Worn(head, "Hair."));
        // Six clicks from index 0 wrap round by the remainder: with five faces they would end on
        // index 1, with seven on index 6. The single hair click expects index 1, so at least two
        // hairs are needed.
        for (int i = 0; i < 6; i++) MenuButton(l, "FaceButton").Click();
        MenuButton(l, "HairButton").Click();
        l.Host.Run(1);
        Assert.Equal(new[] { LooksBuilder.Faces[6 % LooksBuilder.Faces.Length].Name }, Worn(head, "Face."));
        Assert.Equal(new[] { LooksBuilder.Hairs[1].Name }, Worn(head, "Hair."));

        // A rebuild makes a new hero: it comes with the saved look.
        var (_, head2, _, _) = Build(l);
        l.Host.Run(1);
        Assert.Equal(new[] { LooksBuilder.Faces[6 % LooksBuilder.Faces.Length].Name }, Worn(head2, "Face."));
        Assert.Equal(new[] { LooksBuilder.Hairs[1].Name }, Worn(head2, "Hair."));
    }
}
