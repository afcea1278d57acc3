using BenchmarkDotNet.Running;

namespace Brolly.Bench;

// Harnesses that print their own tables (the window ones need a display: xvfb-run):
//   render            frame timing of the busiest arena by shadow setting
//   render-vs-bare    the renderer against a bare raylib loop, interleaved, at given sizes
//   demo-shot         a picture of the busiest arena at a given size
//   paint-alloc       bytes allocated per painting frame by path length
//   play-alloc        bytes allocated per frame by phase of a throw, the autoplayer's own apart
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
                case "play-fps": return PlayFps.Run(args[1..]);
                case "image-diff": return ImageDiff.Run(args[1..]);
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(RenderBenchProgram).Assembly).Run(args);
        return 0;
    }
}
