using Brolly.Desktop.Demo;
using Brolly.Desktop.Hosting;
using Brolly.Engine;

namespace Brolly.Desktop;

// Provisional entry point: opens the demo arena. The game's own command line replaces this.
public static class Program
{
    public static int Main(string[] args)
    {
        string? shot = null;
        int frames = 3;
        var render = new Graphics.RenderSettings();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int f)) frames = f;
            else if (args[i] == "--shadows" && i + 1 < args.Length && Enum.TryParse(args[++i], true, out Graphics.ShadowQuality q)) render.Shadows = q;
        }
        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene);
        return DesktopHost.Run(scene, new HostOptions { Screenshot = shot, Frames = frames, Render = render });
    }
}
