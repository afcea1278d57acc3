using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Brolly.Bench;

// Harnesses that print their own tables (the window ones need a display: xvfb-run):
//   render            frame timing of the busiest arena by shadow setting
//   render-vs-bare    the renderer against a bare raylib loop, interleaved, at given sizes
//   demo-shot         a picture of the busiest arena at a given size
//   paint-alloc       bytes allocated per painting frame by path length
//   play-alloc        bytes allocated per frame by phase of a throw, the autoplayer's own apart
//   start-time        start to the first frame's screenshot, the game's builds and a bare raylib floor, interleaved
//   start-floor       (used by start-time) the bare raylib program: a window, one frame, a screenshot
//   image-diff        how far two pictures differ (the look before and after a change)
//   play-fps          frame times of real play in the window by phase of a throw, and where the frame goes
// anything else goes to BenchmarkDotNet.
public static class RenderBenchProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            switch (args[0])
            {
                case "render": return RenderBench.Run(args[1..]);
                case "render-vs-bare": return RenderVsBare.Run(args[1..]);
                case "demo-shot": return DemoShot.Run(args[1..]);
                case "paint-alloc": return PaintAlloc.Run(args[1..]);
                case "play-alloc": return PlayAlloc.Run(args[1..]);
                case "start-time": return StartTime.Run(args[1..]);
                case "start-floor": return StartTime.Floor(args[1..]);
                case "play-fps": return PlayFps.Run(args[1..]);
                case "image-diff": return ImageDiff.Run(args[1..]);
            }
        }
        return Benchmarks(args);
    }

    // apart, so that the harnesses above (the start-up floor above all) never load BenchmarkDotNet
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Benchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(RenderBenchProgram).Assembly).Run(args);
        return 0;
    }
}
