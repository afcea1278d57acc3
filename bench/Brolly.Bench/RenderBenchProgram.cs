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
//   window-memory     resident memory of the window demo over a long session, builds side by side
//   proof-plays       where the time of the level proof's plays goes: building, the autoplayer, the frames
// anything else goes to BenchmarkDotNet.
public static class RenderBenchProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            try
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
                    case "window-memory": return WindowMemory.Run(args[1..]);
                    case "image-diff": return ImageDiff.Run(args[1..]);
                    case "proof-plays": return ProofPlays.Run(args[1..]);
                }
            }
            catch (BenchArgsException e)
            {
                Console.Error.WriteLine($"error: {args[0]}: {e.Message}");
                string? usage = Harnesses.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(args[0] + " ", StringComparison.Ordinal));
                if (usage != null) Console.Error.WriteLine($"usage: {usage}");
                return 2;
            }
        }
        // with nothing asked, the harnesses are named before BenchmarkDotNet lists its own and asks for one
        if (args.Length == 0) Console.WriteLine(Harnesses);
        return Benchmarks(args);
    }

    private const string Harnesses = """
        Harnesses (first argument; the window ones need a display, xvfb-run):
          render-vs-bare [--sizes 540x960,1080x1920] [--shadows Soft,Off] [--rounds 5] [--frames 120]
          play-fps [--size 1080x1920] [--shadows Soft|Hard|Off] [--levels 1,3,6] [--settle N]
          window-memory [--seconds 600] [--every 10] [--size 540x960] [--seed N] [--dll FILE]...
          paint-alloc [--frames N] [--types]
          proof-plays [--levels 1,10,33,58] [--seeds 10]
          play-alloc [--window] [--window-only] [--window-frames N] [--stages] [--types]
          start-time [--runs 7] [--size 540x960] [--dll FILE]... [--release FILE]... [--no-floor] [--trace] [--again]
          render [FRAMES]
          demo-shot FILE.png WIDTHxHEIGHT [--shadows Soft|Hard|Off] [--frames N]
          image-diff BEFORE.png AFTER.png [DIFF.png]
        Anything else goes to BenchmarkDotNet (for example --filter '*Core*' --job short).

        """;

    // apart, so that the harnesses above (the start-up floor above all) never load BenchmarkDotNet
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Benchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(RenderBenchProgram).Assembly).Run(args);
        return 0;
    }
}
