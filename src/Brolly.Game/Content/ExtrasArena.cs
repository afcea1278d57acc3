using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The camera stations, the runner and maze platforms beside the level, and the keys that switch the arena.</summary>
static class ExtrasArena
{
    public static readonly Vector3 RunnerPlace = new(90, 0, 0);
    public static readonly Vector3 MazePlace = new(-90, 0, 0);

    public static void Build(GameRefs refs, SceneObject extras)
    {
        var scene = refs.Scene;
        var game = refs.Game;
        var camera = refs.Camera;
        if (game == null || camera == null || camera.IsDestroyed) return;

        var stations = scene.CreateObject("CameraStations");
        SceneObject Station(string name, Vector3 position, Vector3 euler)
        {
            var o = scene.CreateObject(name, position, stations.Transform);
            o.Transform.EulerAngles = euler;
            return o;
        }

        var display = camera.Object.GetComponent<CameraDisplay>() ?? camera.Object.AddComponent<CameraDisplay>();
        display.runnerCamPos ??= Station("RunnerCamPos", RunnerPlace + new Vector3(0, 7, -14), new Vector3(22, 0, 0));
        display.mazeCamPos ??= Station("MazeCamPos", MazePlace + new Vector3(0, 30, -6), new Vector3(78, 0, 0));
        display.platformerCamPos ??= Station("PlatformerCamPos", RunnerPlace + new Vector3(18, 4, 12), new Vector3(8, -90, 0));
        display.fpsCamPos ??= Station("FpsCamPos", new Vector3(0, 1.6f, -9), new Vector3(6, 0, 0));
        display.cameraTransitionDelay = 1f;
        game.cameraDisplay ??= display;
        refs.CameraDisplay = display;

        game.runnerPlatform ??= RunnerPlatform(scene);
        game.mazePlatform ??= MazePlatform(scene);
        game.runnerPlatform.SetActive(false);
        game.mazePlatform.SetActive(false);

        var arena = extras.AddComponent<ArenaSwitch>();
        arena.camera = camera.Object;
        arena.display = display;
        arena.Remember();
    }

    static void Block(Scene s, Transform parent, Vector3 pos, Vector3 size, Rgba color, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var o = s.CreateObject("Block", pos, parent);
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
    }

    /// <summary>A long three-lane track with hurdles: scenery only, nothing collides with it.</summary>
    static SceneObject RunnerPlatform(Scene s)
    {
        var root = s.CreateObject("RunnerPlatform", RunnerPlace);
        var t = root.Transform;
        Block(s, t, new(0, -0.5f, 25), new(9, 1, 70), Palette.Stone);
        for (int lane = -1; lane <= 1; lane += 2) Block(s, t, new(lane * 1.5f, 0.01f, 25), new(0.15f, 0.02f, 70), Palette.Wall);
        for (int i = 0; i < 8; i++)
        {
            float z = 6 + i * 7;
            int lane = (i * 5) % 3 - 1;
            Block(s, t, new(lane * 3f, 0.5f, z), new(2.4f, 1f, 0.6f), i % 2 == 0 ? Palette.Crate : Palette.Enemy);
        }
        Block(s, t, new(0, 2.5f, 60), new(9, 5, 0.5f), Palette.Finish);
        return root;
    }

    /// <summary>A walled maze floor seen from above: scenery only.</summary>
    static SceneObject MazePlatform(Scene s)
    {
        var root = s.CreateObject("MazePlatform", MazePlace);
        var t = root.Transform;
        Block(s, t, new(0, -0.5f, 0), new(22, 1, 22), Palette.Ground);
        string[] rows =
        {
            "###########",
            "#.....#...#",
            "#.###.#.#.#",
            "#.#...#.#.#",
            "#.#.###.#.#",
            "#...#...#.#",
            "###.#.###.#",
            "#...#.#...#",
            "#.###.#.###",
            "#.....#...#",
            "#########.#",
        };
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') Block(s, t, new(-10 + c * 2, 0.75f, 10 - r * 2), new(2, 1.5f, 2), Palette.Wall);
        Block(s, t, new(8, 0.4f, -8), new(1, 0.8f, 1), Palette.Finish, PrimitiveShape.Cylinder);
        return root;
    }
}

/// <summary>
/// G cycles the arena kind (runner, maze, platformer) through <see cref="GameManager.SetGameType"/>, which shows the
/// platform and glides the camera onto its station; a fourth press brings the camera back to the play view.
/// V glides the camera to the first-person station, or back.
/// </summary>
public sealed class ArenaSwitch : Behaviour
{
    public SceneObject? camera;
    public CameraDisplay? display;
    Transform? playParent;
    Vector3 playPosition;
    Quaternion playRotation;

    /// <summary>Where the arena view stands: -1 the play view, 0..2 the arena kinds, 3 the first-person view.</summary>
    public int View { get; private set; } = -1;

    public void Remember()
    {
        if (camera == null) return;
        playParent = camera.Transform.Parent;
        playPosition = camera.Transform.LocalPosition;
        playRotation = camera.Transform.LocalRotation;
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.G)) NextArena();
        if (Input.KeyDown(Key.V)) ToggleFirstPerson();
    }

    public void NextArena()
    {
        var game = GameManager.instance;
        if (game == null || display == null) return;
        int next = View is >= 0 and < 2 ? View + 1 : View == 2 ? -1 : 0;
        if (next < 0) { BackToPlay(); return; }
        LeaveRig();
        game.gameType = (GameType)next;
        game.SetGameType();
        View = next;
    }

    public void ToggleFirstPerson()
    {
        if (display == null) return;
        if (View == 3) { BackToPlay(); return; }
        LeaveRig();
        HidePlatforms();
        display.GoToFpsCamPos();
        View = 3;
    }

    public void BackToPlay()
    {
        HidePlatforms();
        View = -1;
        if (camera == null || !camera.Exists()) return;
        var t = camera.Transform;
        t.SetParent(playParent != null && playParent.Object.Exists() ? playParent : null, true);
        float d = display?.cameraTransitionDelay ?? 1f;
        Tweens.LocalMove(t, playPosition, d);
        Tweens.LocalRotate(t, EulerMath.ToEuler(playRotation), d);
        var rig = camera.GetComponent<FollowCamera>();
        if (rig != null) rig.Enabled = true;
    }

    /// <summary>A rig on the camera object itself would keep pulling it back; it rests while the camera is on a station.</summary>
    void LeaveRig()
    {
        var rig = camera?.GetComponent<FollowCamera>();
        if (rig != null) rig.Enabled = false;
    }

    void HidePlatforms()
    {
        var game = GameManager.instance;
        game?.runnerPlatform?.SetActive(false);
        game?.mazePlatform?.SetActive(false);
    }
}
