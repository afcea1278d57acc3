using System.Globalization;
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Player;

namespace Brolly.Bench;

/// <summary>
/// Bytes the game allocates per painting frame, by how many marks the path already has: the real game headless,
/// a finger pressed on the hero and dragged round and round over the ground, the meter made to last as long as the
/// tuning allows. Only <c>scene.Frame</c> is counted, not the bench's own finger.
/// Usage: paint-alloc [--frames N] (default 320: to the end of the longest meter the tuning allows, 1000 marks)
/// </summary>
public static class PaintAlloc
{
    private static readonly (int From, int To)[] Bands = { (0, 40), (40, 200), (200, 240), (240, 1000), (1000, int.MaxValue) };

    public static int Run(string[] args)
    {
        int frames = 320;
        AllocationSampler? sampler = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames") frames = BenchArgs.Count(args[i], BenchArgs.Value(args, ref i));
            else if (args[i] == "--types") sampler ??= new AllocationSampler();
            else throw BenchArgs.Unknown(args[i]);
        }
        // The shipped levels with the longest-lasting meter the tuning allows (the build sizes the path for it).
        string dir = Path.Combine(Path.GetTempPath(), "brolly-paint-alloc-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        foreach (string f in Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        string tuning = Path.Combine(dir, "tuning.json");
        File.WriteAllText(tuning, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(tuning),
            "\"paintDecreaseValue\"\\s*:\\s*[0-9.eE+-]+", "\"paintDecreaseValue\": " + LongestMeter().ToString("R", CultureInfo.InvariantCulture)));
        using var session = GameSession.Create(new SessionOptions { Seed = 7, Level = 1, Library = LevelLibrary.Load(dir) });
        var scene = session.Scene;
        scene.Settings.SetInt("TutorialStep", 99);
        Frames(scene, 24);
        var hud = CanvasManager.instance!;
        Click(scene, hud.tapToPlayButton!);
        Frames(scene, 2);
        var player = LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!;
        var cam = scene.MainCamera!;
        Vector3 hero = player.Transform.Position;
        scene.Input.PressPointer(Screen(cam, hero + new Vector3(0, 0.9f, 0)));
        scene.Frame(HeadlessRunner.FrameTime);

        var bytes = new long[Bands.Length];
        var count = new int[Bands.Length];
        long total = 0;
        int gcBefore = GC.CollectionCount(0), painted = 0;
        for (int i = 0; i < frames; i++)
        {
            // round and round ahead of the hero: the pointer moves every frame, so every frame paints
            float a = i * 0.21f, r = 2.2f + 0.8f * MathF.Sin(i * 0.05f);
            scene.Input.MovePointer(Screen(cam, hero + new Vector3(MathF.Cos(a) * r, 0, 4f + MathF.Sin(a) * r)));
            int marks = player.positionsList.Count;
            if (sampler != null) sampler.Recording = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame(HeadlessRunner.FrameTime);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (sampler != null) sampler.Recording = false;
            if (player.positionsList.Count == marks) continue; // not a painting frame (the pool ran out)
            painted++;
            total += used;
            for (int b = 0; b < Bands.Length; b++)
                if (marks >= Bands[b].From && marks < Bands[b].To) { bytes[b] += used; count[b]++; }
        }
        Console.WriteLine($"{painted} painting frames, {player.positionsList.Count} marks at the end, {total} B in all, {GC.CollectionCount(0) - gcBefore} gen0 collections");
        Console.WriteLine();
        Console.WriteLine("| marks already on the path | painting frames | B per painting frame |");
        Console.WriteLine("|---|---|---|");
        for (int b = 0; b < Bands.Length; b++)
        {
            string band = Bands[b].To == int.MaxValue ? $"{Bands[b].From}+" : $"{Bands[b].From}–{Bands[b].To}";
            Console.WriteLine(count[b] == 0 ? $"| {band} | 0 | – |" : $"| {band} | {count[b]} | {bytes[b] / count[b]} |");
        }
        if (sampler != null) { Console.WriteLine(); Console.WriteLine("what the painting frames allocated (sampled):"); sampler.Print(); sampler.Dispose(); }
        scene.Input.ReleasePointer();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    // A meter for the whole pool of marks, or as near as the tuning's range lets it go.
    static float LongestMeter()
    {
        float least = 0f;
        foreach (var r in Tuning.Ranges) if (r.field == nameof(Tuning.paintDecreaseValue)) least = r.min;
        return MathF.Max(least, 0.9f / LevelManager.BrushPoolSize);
    }

    internal static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    internal static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++) scene.Frame(HeadlessRunner.FrameTime);
    }

    internal static void Click(Scene scene, SceneObject button)
    {
        var (min, size) = button.GetComponent<RectTransform>()!.ScreenRect;
        scene.Input.PressPointer(min + size / 2f);
        scene.Frame(HeadlessRunner.FrameTime);
        scene.Input.ReleasePointer();
        scene.Frame(HeadlessRunner.FrameTime);
    }
}
