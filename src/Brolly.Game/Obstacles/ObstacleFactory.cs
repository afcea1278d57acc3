/*
 * Turns a level's obstacle entries into scene objects under the level root. PlaceAll hands each
 * entry to Place, which builds a root with tag, layer and box collider, hangs the visible parts
 * beneath it and adds the ObstacleDisplay that breaks or bounces. The breakable flag picks the
 * name, colour and trim, and only a crate gets the fracture that ObstacleDisplay.Fracture looks
 * for before it bursts.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Debris;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Obstacles;

/// <summary>Places the obstacles of a level file: crates that break into pieces, stone blocks that bounce.</summary>
public static class ObstacleFactory
{
    public static void PlaceAll(Scene scene, SceneObject levelRoot, LevelData data, Tuning tuning, PlayRefs play)
    {
        // Crates and stones share one count from 1, so a crate followed by a stone gives "Crate 1"
        // and "Stone 2".
        for (int i = 0; i < data.obstacles.Count; i++) Place(scene, levelRoot, data.obstacles[i], tuning, i + 1, play);
    }

    public static ObstacleDisplay Place(Scene scene, SceneObject levelRoot, ObstacleData o, Tuning tuning, int number, PlayRefs play)
    {
        var size = new Vector3(o.width, o.height, o.depth);
        var root = scene.CreateObject((o.breakable ? "Crate " : "Stone ") + number, new Vector3(o.x, 0, o.z), levelRoot.Transform);
        root.Tag = Tags.Obstacle;
        root.Layer = Layers.Obstacle;
        root.Transform.LocalEulerAngles = new Vector3(0, o.rotation, 0);
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        // The root stands at ground height 0, so raising the centre by half the height makes a box
        // of height 2 span 0 to 2.
        box.Center = new Vector3(0, o.height / 2f, 0);

        // The look is a child so the root keeps scale 1: the bounce scales the root and the look with it.
        var look = scene.CreateObject("Look", new Vector3(0, o.height / 2f, 0), root.Transform);
        look.Transform.LocalScale = size;
        look.AddComponent<MeshRenderer>().Color = o.breakable ? Palette.Crate : Palette.Stone;
        if (o.breakable) CrateBands(scene, root, size);
        else StoneCap(scene, root, size);

        var obstacle = root.AddComponent<ObstacleDisplay>();
        obstacle.explosionForce = tuning.obstacleExplosionForce;
        obstacle.levels = play.Levels;
        if (o.breakable)
            obstacle.myFracture = FracturePieces.Create(scene, root, "Fracture", new Vector3(0, o.height / 2f, 0), size,
                (2, 2, 2), Palette.Crate, CrateDark, play.Levels);
        return obstacle;
    }

    static readonly Rgba CrateDark = new(160, 100, 50);

    static void CrateBands(Scene scene, SceneObject root, Vector3 size)
    {
        for (int i = 0; i < 2; i++)
        {
            // Band centres sit at 20% and 80% of the height: on a crate 1 high, the bands cover
            // 0.15 to 0.25 and 0.75 to 0.85.
            var band = scene.CreateObject("Band", new Vector3(0, size.Y * (i == 0 ? 0.2f : 0.8f), 0), root.Transform);
            // The extra 2% keeps the band's sides outside the crate's, where coinciding faces
            // would flicker.
            band.Transform.LocalScale = new Vector3(size.X * 1.02f, size.Y * 0.1f, size.Z * 1.02f);
            band.AddComponent<MeshRenderer>().Color = CrateDark;
        }
    }

    static void StoneCap(Scene scene, SceneObject root, Vector3 size)
    {
        // Centred on the top face, the 0.08 slab shows 0.04 above the collider, whatever the
        // stone's height.
        var cap = scene.CreateObject("Cap", new Vector3(0, size.Y, 0), root.Transform);
        cap.Transform.LocalScale = new Vector3(size.X * 0.9f, 0.08f, size.Z * 0.9f);
        cap.AddComponent<MeshRenderer>().Color = new Rgba(160, 166, 180);
    }
}
