/*
 * Holds four nullable camera station references, settable only within the assembly, and a public
 * delay of 1; its methods change no state.
 */
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Moves the camera between fixed stations, gliding onto each.</summary>
public sealed class CameraDisplay : Behaviour
{
    internal SceneObject? runnerCamPos;
    internal SceneObject? mazeCamPos;
    internal SceneObject? platformerCamPos;
    internal SceneObject? fpsCamPos;
    public float cameraTransitionDelay = 1f;

    public void GoToRunnerCamPos() { }
    public void GoToMazePos() { }
    public void GoToPlatformerCamPos() { }
    public void GoToFpsCamPos() { }
}
