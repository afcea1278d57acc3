using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The camera stations, the runner and maze platforms beside the level, and the keys that switch the arena.</summary>
static class ExtrasArena
{
    /// <summary>The middle of the arena the stations look at.</summary>
    public static readonly Vector3 ArenaCentre = new(0, 0, 10);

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
        // Runner: low behind the arena looking down its length; maze: straight above; platformer: from the side;
        // first person: at eye height at the arena's near edge.
        display.runnerCamPos ??= Station("RunnerCamPos", ArenaCentre + new Vector3(0, 6, -26), new Vector3(16, 0, 0));
        display.mazeCamPos ??= Station("MazeCamPos", ArenaCentre + new Vector3(0, 46, -0.5f), new Vector3(89, 0, 0));
        display.platformerCamPos ??= Station("PlatformerCamPos", ArenaCentre + new Vector3(34, 5, 0), new Vector3(6, -90, 0));
        display.fpsCamPos ??= Station("FpsCamPos", new Vector3(0, 1.6f, -7), new Vector3(6, 0, 0));
        display.cameraTransitionDelay = 1f;
        game.cameraDisplay ??= display;
        refs.CameraDisplay = display;

        if (game.runnerPlatform == null) { game.runnerPlatform = RunnerPlatform(scene); game.runnerPlatform.SetActive(false); }
        if (game.mazePlatform == null) { game.mazePlatform = MazePlatform(scene); game.mazePlatform.SetActive(false); }

        var arena = extras.AddComponent<ArenaSwitch>();
        arena.camera = camera.Object;
        arena.display = display;
        arena.game = game;
        arena.Remember();
    }

    static void Block(Scene s, Transform parent, Vector3 pos, Vector3 size, Rgba color)
    {
        var o = s.CreateObject("Block", pos, parent);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>A long lane under the arena: scenery only, nothing collides with it.</summary>
    static SceneObject RunnerPlatform(Scene s)
    {
        var root = s.CreateObject("RunnerPlatform");
        Block(s, root.Transform, ArenaCentre + new Vector3(0, -1f, 0), new(14, 1, 90), Palette.Stone);
        return root;
    }

    /// <summary>A checkered floor under the arena: scenery only.</summary>
    static SceneObject MazePlatform(Scene s)
    {
        var root = s.CreateObject("MazePlatform");
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                Block(s, root.Transform, ArenaCentre + new Vector3(x * 8, -1f, z * 8), new(8, 1, 8), ((x + z) & 1) == 0 ? Palette.Stone : Palette.Wall);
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
    public GameManager? game;
    Transform? playParent;
    Vector3 playPosition;
    Quaternion playRotation;
    bool runnerShown, mazeShown;

    /// <summary>Where the arena view stands: -1 the play view, 0..2 the arena kinds, 3 the first-person view.</summary>
    public int View { get; private set; } = -1;

    public void Remember()
    {
        if (camera == null) return;
        playParent = camera.Transform.Parent;
        playPosition = camera.Transform.LocalPosition;
        playRotation = camera.Transform.LocalRotation;
        runnerShown = game?.runnerPlatform?.ActiveSelf ?? false;
        mazeShown = game?.mazePlatform?.ActiveSelf ?? false;
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.G)) NextArena();
        if (Input.KeyDown(Key.V)) ToggleFirstPerson();
    }

    public void NextArena()
    {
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
        display.GoToFpsCamPos();
        View = 3;
    }

    public void BackToPlay()
    {
        game?.runnerPlatform?.SetActive(runnerShown);
        game?.mazePlatform?.SetActive(mazeShown);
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
}
