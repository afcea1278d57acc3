using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Cameras;

/// <summary>
/// G cycles the arena kind (runner, maze, platformer) through <see cref="GameManager.SetGameType"/>, which shows the
/// platform and glides the camera onto its station; a fourth press brings the camera back to the play view.
/// V glides the camera to the first-person station, or back.
/// </summary>
public sealed class ArenaSwitch : Behaviour
{
    internal SceneObject? camera;
    internal CameraDisplay? display;
    internal GameManager? game;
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
