using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Cameras;

/// <summary>Moves the camera between fixed stations, gliding onto each: it becomes the station's child, then moves and
/// turns (the shorter way) onto it over <see cref="cameraTransitionDelay"/> seconds.</summary>
public sealed class CameraDisplay : Behaviour, ICameraStations
{
    internal SceneObject? runnerCamPos;
    internal SceneObject? mazeCamPos;
    internal SceneObject? platformerCamPos;
    internal SceneObject? fpsCamPos;
    internal float cameraTransitionDelay = 1f;


    /// <summary>The runner move aims at the station's world position as it is now.</summary>
    public void GoToRunnerCamPos()
    {
        if (!runnerCamPos.Exists()) return;
        Transform.SetParent(runnerCamPos!.Transform, true);
        Tweens.Move(Transform, runnerCamPos.Transform.Position, cameraTransitionDelay);
        Tweens.LocalRotate(Transform, Vector3.Zero, cameraTransitionDelay);
    }

    public void GoToMazePos() => GlideOnto(mazeCamPos);
    public void GoToPlatformerCamPos() => GlideOnto(platformerCamPos);
    public void GoToFpsCamPos() => GlideOnto(fpsCamPos);

    /// <summary>Aims at the station's origin, so the move ends on it even if the station moves meanwhile.</summary>
    void GlideOnto(SceneObject? station)
    {
        if (!station.Exists()) return;
        Transform.SetParent(station!.Transform, true);
        Tweens.LocalMove(Transform, Vector3.Zero, cameraTransitionDelay);
        Tweens.LocalRotate(Transform, Vector3.Zero, cameraTransitionDelay);
    }
}
