using Brolly.Engine.Input;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Hosting;

/// <summary>Runs a scene without a window at a fixed frame time, with input written by a script before each frame.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Scene scene, float frameTime = DefaultFrameTime)
    {
        Scene = scene;
        FrameTime = frameTime;
    }

    public Scene Scene { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs frames until the count is reached, the game asks to quit, or <paramref name="until"/> says stop.
    /// The script is called with the frame's index before each frame. Returns the number of frames run.</summary>
    public int Run(int frames, Action<int, InputState>? script = null, Func<bool>? until = null)
    {
        int i = 0;
        for (; i < frames; i++)
        {
            if (Scene.Time.QuitRequested || (until?.Invoke() ?? false)) break;
            script?.Invoke(i, Scene.Input);
            Scene.Frame(FrameTime);
        }
        return i;
    }

    /// <summary>Runs frames covering the given game-independent real seconds.</summary>
    public void RunSeconds(float seconds, Action<int, InputState>? script = null) =>
        Run((int)MathF.Ceiling(seconds / FrameTime), script);
}
