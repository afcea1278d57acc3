using Brolly.Desktop.Graphics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Desktop.Tests;

/// <summary>The frame is lit by the scene's own sun (a themed level sets it), not by fixed renderer settings.</summary>
public class LightingTests
{
    [Fact]
    public void TheDrawListTakesTheScenesSunAndFallsBackWithoutOne()
    {
        using var scene = new Scene();
        var list = new DrawList();
        SceneCollector.SetLight(scene, list);
        Assert.False(list.HasLight);

        var sunObject = scene.CreateObject("Sun");
        sunObject.Transform.LocalEulerAngles = new System.Numerics.Vector3(55f, -35f, 0);
        var sun = sunObject.AddComponent<DirectionalLight>();
        sun.Color = new Rgba(255, 232, 200);
        sun.SkyAmbient = new Rgba(175, 160, 150);
        SceneCollector.SetLight(scene, list);
        Assert.True(list.HasLight);
        Assert.True(list.LightDirection.Y < 0, "the sun shines down");
        var day = (list.LightColor, list.SkyColor);

        // A night sun: dimmer and bluer, and the list follows it.
        sun.Color = new Rgba(170, 190, 255);
        sun.Intensity = 0.6f;
        sun.SkyAmbient = new Rgba(40, 50, 110);
        SceneCollector.SetLight(scene, list);
        Assert.NotEqual(day, (list.LightColor, list.SkyColor));
        Assert.True(list.LightColor.B > list.LightColor.R);
        Assert.True(list.LightColor.R < day.LightColor.R);

        sunObject.SetActive(false);
        SceneCollector.SetLight(scene, list);
        Assert.False(list.HasLight);
    }
}
