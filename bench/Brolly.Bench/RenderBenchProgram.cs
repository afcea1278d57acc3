using BenchmarkDotNet.Running;

namespace Brolly.Bench;

// `dotnet run -c Release -- render` runs the frame-timing harness (needs a display: xvfb-run);
// anything else goes to BenchmarkDotNet.
public static class RenderBenchProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(RenderBenchProgram).Assembly).Run(args);
        return 0;
    }
}
