namespace Brolly.Engine.Tests;

public class LogTests
{
    [Fact]
    public void LogIsWrittenToBrollyLogInTheDataDirectory()
    {
        using var dir = new TempDir();
        using (var scene = SceneFixture.NewScene(dir.Path)) scene.Log.Write("Start Game");
        Assert.Contains("Start Game", File.ReadAllText(dir.File(Scene.LogFileName)));
    }
}
