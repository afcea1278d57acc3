namespace Brolly.Game.Flow;

/// <summary>The camera's stations the arena kinds move it to.</summary>
public interface ICameraStations
{
    void GoToRunnerCamPos();
    void GoToMazePos();
    void GoToPlatformerCamPos();
}
