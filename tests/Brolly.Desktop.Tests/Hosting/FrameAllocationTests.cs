/*
 * Runs the demo scene through DesktopHost.Run and measures what its frames cost by way of the
 * host's callbacks: BeforeFrame changes the scene, AfterFrame reads the host's counters. One test
 * sums the bytes allocated in each stage once a warm-up has passed; the other counts how often the
 * ribbon mesh is built while a line grows. Both reserve the line's positions before the run, so
 * that adding marks does not bring the line's own storage into the result.
 */
using System.Globalization;
using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.TestKit;

namespace Brolly.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FrameAllocationTests
{
    // long enough a warm-up that the frame's code has settled into its final compiled form before the count
    private const int WarmFrames = 60, CountedFrames = 60;

    [DisplayFact]
    public void The_window_allocates_nothing_while_the_arena_moves_the_path_grows_and_the_counter_ticks()
    {
        using var scene = new Scene(new SceneOptions());
        var built = DemoScene.Build(scene);
        LineRenderer line = scene.Active<LineRenderer>()[0];
        line.Reserve(line.PositionCount + WarmFrames + CountedFrames);
        Transform cam = built.Camera.Transform;
        Vector3 camStart = cam.Position;
        // the strings are made here, not in the frame: what the game spends on them is not the window's
        string[] counts = Enumerable.Range(0, WarmFrames + CountedFrames).Select(i => (1250 + i * 7).ToString(CultureInfo.InvariantCulture)).ToArray();
        // One running total for each stage, indexed by the stage's enum value, so a failure can
        // name the stage that allocated.
        var stages = new long[HostAllocations.StageCount];

        int code = DesktopHost.Run(scene, new HostOptions
        {
            MaxFrames = WarmFrames + CountedFrames,
            FixedFrameTime = 1f / 60f,
            Audio = false,
            BeforeFrame = h =>
            {
                int f = h.FrameIndex;
                // The frame index runs from 0 to 119, exactly the length of counts. The label
                // reads 1250, then 1257, and so on, so its text is new in each frame.
                built.CoinLabel!.Value = counts[f];
                Vector3 last = line.GetPosition(line.PositionCount - 1);
                line.AddPosition(last + new Vector3(0.05f, 0, 0.03f));
                cam.Position = camStart + new Vector3(MathF.Sin(f * 0.1f), 0, 0.02f * f);
                // Frames 0 to 59 run uncounted and frames 60 to 119 are counted.
                h.Allocations.Enabled = f >= WarmFrames;
            },
            AfterFrame = h =>
            {
                for (int s = 0; s < stages.Length; s++) stages[s] += h.Allocations[(HostAllocations.Stage)s];
                // Cleared once its bytes are in the totals, so that a frame's bytes are not added
                // again after the next one.
                h.Allocations.Clear();
            },
        });

        Assert.Equal(0, code);
        string spent = string.Join(", ", Enumerable.Range(0, stages.Length).Where(s => stages[s] != 0)
                                                 .Select(s => $"{(HostAllocations.Stage)s} {stages[s]} B"));
        Assert.True(stages.All(b => b == 0), $"the window's frames allocated: {spent}");
    }

    [DisplayFact]
    public void A_path_growing_past_the_ribbons_room_builds_their_mesh_again_only_when_the_room_doubles()
    {
        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene, new DemoScene.Layout { Particles = false, Hud = false });
        LineRenderer line = scene.Active<LineRenderer>()[0];
        const int Frames = 40, MarksPerFrame = 20;
        line.Reserve(line.PositionCount + Frames * MarksPerFrame);
        int before = -1, after = -1;

        DesktopHost.Run(scene, new HostOptions
        {
            MaxFrames = Frames,
            FixedFrameTime = 1f / 60f,
            Audio = false,
            BeforeFrame = h =>
            {
                // The -1 means not yet read: the count is taken once, in the first frame, before
                // that frame's marks are added. The run then adds 40 × 20 = 800 marks, or 4800
                // vertices.
                if (before < 0) before = h.Renderer.RibbonMeshBuilds;
                for (int i = 0; i < MarksPerFrame; i++)
                    line.AddPosition(line.GetPosition(line.PositionCount - 1) + new Vector3(0.01f, 0, 0.01f));
            },
            AfterFrame = h => after = h.Renderer.RibbonMeshBuilds,
        });

        // six vertices a mark: from under 900 to over 5600, past the room of 2048 and then of 4096
        Assert.Equal(2, after - before);
    }
}
