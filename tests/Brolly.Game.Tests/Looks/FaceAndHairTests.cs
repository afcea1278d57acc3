using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class FaceAndHairTests
{
    static List<SceneObject> Live(SceneObject head, string prefix) =>
        head.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith(prefix) && !o.IsDestroyScheduled).ToList();

    [Fact]
    public void TheMenuButtonsSwapTheHerosHairAndFaceAndTheNextLevelsHeroKeepsThem()
    {
        var g = GameLauncher.Launch();
        var hero = LevelManager.instance!.player!;
        var looks = hero.GetComponent<HairController>()!;
        var head = looks.head!;
        Assert.Single(Live(head, "Hair."));
        Assert.Single(Live(head, "Face."));
        Assert.Null(hero.Transform.FindDeep("Hair")); // the hair it came with gave way
        for (int i = 0; i < 5; i++) g.Tap("HairButton");
        for (int i = 0; i < 3; i++) g.Tap("FaceButton");
        Assert.Single(Live(head, "Hair."));
        Assert.Single(Live(head, "Face."));
        Assert.Same(Live(head, "Hair.")[0], looks.hair);
        string hair = looks.hair!.Name, face = looks.face!.Name;
        Assert.Equal(LooksBuilder.Hairs[5 % LooksBuilder.Hairs.Length].Name, hair);

        CanvasManager.instance!.NextLevel();
        g.Host.RunSeconds(0.3f);
        var next = LevelManager.instance!.player!;
        Assert.NotSame(hero, next);
        var nextLooks = next.GetComponent<HairController>()!;
        Assert.Equal(hair, nextLooks.hair!.Name);
        Assert.Equal(face, nextLooks.face!.Name);
    }

    [Fact]
    public void HoldingEscapeInTheGameAsksToQuit()
    {
        var g = GameLauncher.Launch();
        g.Host.Run(1, (_, input) => input.PressKey(Key.Escape));
        Assert.True(g.Scene.Time.QuitRequested);
    }
}
