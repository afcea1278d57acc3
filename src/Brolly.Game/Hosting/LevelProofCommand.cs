using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Brolly.Game.Autoplay;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>
/// <c>--prove-levels</c>: checks the level files, then plays every level headless with the exact autoplayer and with
/// the imprecise hands over several seeds, prints one line per level, writes the difficulty curve as a PNG, and fails
/// when no play wins a level within its par. It says where the par the plays prove (the fewest throws of a won play)
/// differs from the file's, and can write it there. The levels are shared out among child processes of this program,
/// each proving its share with <see cref="Worker"/>. The host draws the curve.
/// </summary>
public static class LevelProofCommand
{
    const string WorkerPrefix = "proof ";

    /// <summary>Proves every level of <paramref name="levelsDir"/> (null: the shipped ones) with <paramref name="jobs"/>
    /// child processes; <paramref name="drawCurve"/> writes the curve (path, the levels' points, its caption) and says
    /// whether it could. With <paramref name="writePar"/> the proved par goes into the level files where it differs.</summary>
    public static int Run(string? levelsDir, int seeds, int jobs, string chartPath, Func<string, IReadOnlyList<CurvePoint>, string, bool> drawCurve, TextWriter output, TextWriter errors,
        bool writePar = false)
    {
        var lib = LevelLibrary.Load(levelsDir);
        foreach (var p in lib.Problems) output.WriteLine(p.ToString());
        if (lib.Problems.Count > 0)
        {
            output.WriteLine($"level proof stopped: {lib.Problems.Select(p => p.File).Distinct().Count()} level file(s) refused in {lib.Directory}");
            return 1;
        }
        var missingPar = new List<string>();
        if (lib.Tutorial.par == null) missingPar.Add("tutorial.json");
        for (int i = 0; i < lib.Levels.Count; i++) if (lib.Levels[i].par == null) missingPar.Add(lib.LevelFiles[i]);

        int count = lib.Levels.Count + 1;
        var clock = Stopwatch.StartNew();
        var proofs = jobs <= 1 ? Enumerable.Range(0, count).Select(i => Prove(lib, levelsDir, i, seeds)).ToList() : InWorkers(levelsDir, count, seeds, jobs, errors);
        if (proofs == null) return 1;

        int failed = 0;
        foreach (var proof in proofs)
        {
            output.WriteLine(Describe(proof));
            foreach (var problem in proof.Problems) { output.WriteLine($"  FAILED: {problem}"); }
            if (proof.Problems.Count > 0) failed++;
        }
        foreach (var f in missingPar) output.WriteLine($"{f}: par: is missing (every shipped level needs one)");
        int newPars = 0;
        foreach (var proof in proofs)
        {
            int? had = proof.Level == 0 ? lib.Tutorial.par : lib.Levels[proof.Level % lib.Levels.Count].par;
            if (proof.ProvedPar is not { } par || par == had || proof.File.Length == 0) continue;
            newPars++;
            var path = Path.Combine(lib.Directory, proof.File);
            string was = had is { } h ? h.ToString(CultureInfo.InvariantCulture) : "none";
            if (!writePar) { output.WriteLine($"{proof.File}: par {was} -> {par} (the fewest throws of a won play; {proof.AtProvedPar} of {proof.Plays} plays won within it)"); continue; }
            File.WriteAllText(path, LevelPar.Set(File.ReadAllText(path), par));
            missingPar.Remove(proof.File);
            output.WriteLine($"{proof.File}: par {was} -> {par} written");
        }
        if (newPars > 0 && !writePar) output.WriteLine($"{newPars} level(s) would take a new par; --write-par writes them");

        bool chart = drawCurve(chartPath, proofs.Select(CurvePoint.Of).ToList(), CurveCaption(seeds));
        if (chart) output.WriteLine($"curve written to {Path.GetFullPath(chartPath)}");
        else output.WriteLine($"error: the curve could not be written to {Path.GetFullPath(chartPath)}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count - failed} of {count} levels proved (a play wins within par), {seeds} seeds x {HandSkill.All.Count} hands, {clock.Elapsed.TotalSeconds:0} s"));
        return failed == 0 && missingPar.Count == 0 && chart ? 0 : 1;
    }

    /// <summary>The child's side: proves the listed levels and prints each as one JSON line.</summary>
    public static int Worker(string? levelsDir, string list, int seeds, TextWriter output)
    {
        var lib = LevelLibrary.Load(levelsDir);
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int level = int.Parse(part, CultureInfo.InvariantCulture);
            var proof = Prove(lib, levelsDir, level, seeds);
            output.WriteLine(WorkerPrefix + JsonSerializer.Serialize(proof, ProofJson.Default.LevelProof));
        }
        return 0;
    }

    static LevelProof Prove(LevelLibrary lib, string? levelsDir, int level, int seeds) =>
        LevelProver.Prove(new SessionOptions { LevelsDirectory = levelsDir, Library = lib, Seed = 1 }, level, seeds);

    static List<LevelProof>? InWorkers(string? levelsDir, int count, int seeds, int jobs, TextWriter errors)
    {
        jobs = Math.Clamp(jobs, 1, count);
        var (program, head) = ThisProgram();
        var workers = new List<(Process process, Task<string> stdout, Task<string> stderr)>();
        for (int j = 0; j < jobs; j++)
        {
            // Every jobs-th level, so the long late levels are shared out.
            var list = string.Join(",", Enumerable.Range(0, count).Where(i => i % jobs == j));
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in head) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--prove-worker"); psi.ArgumentList.Add(list);
            psi.ArgumentList.Add("--seeds"); psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
            if (levelsDir != null) { psi.ArgumentList.Add("--levels"); psi.ArgumentList.Add(Path.GetFullPath(levelsDir)); }
            var p = Process.Start(psi) ?? throw new IOException($"could not start {program}");
            workers.Add((p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync()));
        }
        var proofs = new List<LevelProof>();
        bool ok = true;
        foreach (var (process, stdout, stderr) in workers)
        {
            process.WaitForExit();
            foreach (var line in stdout.Result.Split('\n'))
                if (line.StartsWith(WorkerPrefix, StringComparison.Ordinal) && JsonSerializer.Deserialize(line[WorkerPrefix.Length..], ProofJson.Default.LevelProof) is { } proof)
                    proofs.Add(proof);
            if (process.ExitCode != 0)
            {
                ok = false;
                errors.WriteLine($"error: a proof worker exited with {process.ExitCode}:\n{stderr.Result}");
            }
            process.Dispose();
        }
        if (!ok || proofs.Count != count)
        {
            errors.WriteLine($"error: the proof workers reported {proofs.Count} of {count} levels");
            return null;
        }
        proofs.Sort((a, b) => a.Level.CompareTo(b.Level));
        return proofs;
    }

    /// <summary>This program again: its own executable, or the dotnet host with its dll.</summary>
    static (string, string[]) ThisProgram()
    {
        var self = Environment.ProcessPath ?? throw new IOException("cannot tell which program is running");
        if (Path.GetFileNameWithoutExtension(self) != "dotnet") return (self, Array.Empty<string>());
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "brolly";
        return (self, new[] { Path.Combine(AppContext.BaseDirectory, name + ".dll") });
    }

    /// <summary>What the curve's caption says of how difficulty is scored.</summary>
    public static string CurveCaption(int seeds) => string.Create(CultureInfo.InvariantCulture,
        $"difficulty = median throws of the imprecise hands (a loss costs +{LevelProof.LossCost}) + {LevelProof.LossWeight:0} x weighted loss share; lines: each hand's win rate; over a bar: par (fewest throws won); {seeds} seeds x {HandSkill.All.Count} hands");

    /// <summary>level 12 "Name" [chapter] par 2: exact 2 throws; steady 2 2 3 L ...; fewest 2, median 2, difficulty 3.4;
    /// won steady 75 % casual 50 % clumsy 25 %</summary>
    public static string Describe(LevelProof p)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"level {p.Level} \"{p.Name}\" [{p.Chapter}] par {p.Par}: ");
        sb.Append(p.Exact.Won ? $"exact {p.Exact.Throws} throws" : "exact LOST");
        foreach (var skill in HandSkill.All)
        {
            sb.Append("; ").Append(skill.Name);
            foreach (var r in p.Hands.Where(h => h.Hand == skill.Name))
                sb.Append(' ').Append(r.Won ? r.Throws.ToString(CultureInfo.InvariantCulture) : "L");
        }
        sb.Append(CultureInfo.InvariantCulture, $"; fewest {(p.Fewest is { } f ? f.ToString(CultureInfo.InvariantCulture) : "-")}");
        sb.Append(CultureInfo.InvariantCulture, $", median {(p.Median is { } m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-")}");
        sb.Append(CultureInfo.InvariantCulture, $", difficulty {p.Difficulty:0.0}; won");
        foreach (var skill in HandSkill.All) sb.Append(CultureInfo.InvariantCulture, $" {skill.Name} {100 * p.WinRate(skill.Name):0} %");
        if (p.Intro != null) sb.Append(" (new)");
        return sb.ToString();
    }
}
