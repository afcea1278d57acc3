/*
 * Main reads one FolderGraph per project from its built dll and only then reports, so a missing
 * build ends the run with code 2 before any section is printed. Report writes one project's
 * section, and afterwards the desktop's graph is asked for the Brolly.Game symbols it names. Loops
 * and open fields are printed but don't affect the exit code, which is 0 once every graph has been
 * read and reported.
 */
namespace Brolly.Layout;

/// <summary>Prints the layout of the built game as its folders see each other: the folder loops of each project, the
/// uses of the managers' instances, the writable fields open to other types, and what of the game the desktop names.
/// Usage: brolly-layout [REPO] [--configuration Release|Debug] [--verbose]</summary>
internal static class Program
{
    /// <summary>
    /// Each name is a folder under src and a key into graphs, and the order here is the order of
    /// the sections. Main looks up Brolly.Desktop by name, so that entry must stay.
    /// </summary>
    static readonly string[] Projects = ["Brolly.Engine", "Brolly.Game", "Brolly.Desktop"];

    public static int Main(string[] args)
    {
        string repo = ".";
        string configuration = "Release";
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // ++i consumes the value, so the loop doesn't take it for the repo. As the last
                // argument, --configuration fails this guard and ends up in the default case.
                case "--configuration" when i + 1 < args.Length: configuration = args[++i]; break;
                case "--verbose": verbose = true; break;
                case var a when !a.StartsWith('-'): repo = a; break;
                default:
                    Console.Error.WriteLine($"error: unknown option {args[i]} (usage: brolly-layout [REPO] [--configuration Release|Debug] [--verbose])");
                    return 2;
            }
        }
        var graphs = new Dictionary<string, FolderGraph>();
        foreach (var p in Projects)
        {
            var dir = Path.Combine(repo, "src", p);
            // The desktop's dll is named brolly, unlike its folder; its graph is still keyed by
            // the project name.
            var name = p == "Brolly.Desktop" ? "brolly" : p;
            var dll = Path.Combine(dir, "bin", configuration, "net10.0", name + ".dll");
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"error: {dll} is not built (dotnet build Brolly.slnx -c {configuration})");
                return 2;
            }
            graphs[p] = FolderGraph.Read(dll, p, dir);
        }
        foreach (var p in Projects) Report(graphs[p], verbose);
        var (types, members) = graphs["Brolly.Desktop"].SymbolsOf("Brolly.Game");
        Console.WriteLine($"desktop → game: {types.Count} types, {members.Count} members");
        // The namespace is the text before the last dot, so A.B.C counts under A.B; a name without
        // a dot forms its own group.
        var byNamespace = types.GroupBy(t => t.Contains('.') ? t[..t.LastIndexOf('.')] : t).OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var g in byNamespace) Console.WriteLine($"  {g.Key}: {g.Count()} types" + (verbose ? " (" + string.Join(", ", g.Select(t => t[(t.LastIndexOf('.') + 1)..])) + ")" : ""));
        if (verbose)
            foreach (var m in members) Console.WriteLine("    " + m);
        return 0;
    }

    static void Report(FolderGraph g, bool verbose)
    {
        var folders = g.Folders.ToList();
        var cycles = g.Cycles();
        // cycles[0] is printed as the largest, which relies on Cycles returning the largest loop
        // first.
        Console.WriteLine($"{g.Assembly}: {folders.Count} folders, {cycles.Count} loops" + (cycles.Count > 0 ? $" (largest {cycles[0].Count} folders)" : ""));
        foreach (var c in cycles) Console.WriteLine("  loop: " + string.Join(" ", c));
        // Folders that use each other directly: the tightest loops.
        var pairs = new List<string>();
        // A pair turns up from both ends, and the ordinal test keeps one: A and B using each other
        // give only A⇄B, and a folder using itself gives none.
        foreach (var (from, row) in g.Uses)
            foreach (var to in row.Keys)
                if (string.CompareOrdinal(from, to) < 0 && g.Uses.TryGetValue(to, out var back) && back.ContainsKey(from))
                    pairs.Add($"{from}⇄{to}");
        pairs.Sort(StringComparer.Ordinal);
        Console.WriteLine($"  two-way pairs: {pairs.Count}" + (pairs.Count > 0 ? " — " + string.Join(", ", pairs) : ""));
        if (verbose)
            foreach (var f in folders)
            {
                // A folder with no entry in Uses leaves row null, which prints as nothing and
                // skips the reasons below.
                Console.WriteLine($"  {f} → " + (g.Uses.TryGetValue(f, out var row) ? string.Join(", ", row.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}")) : "nothing"));
                if (row != null)
                    foreach (var to in row.Keys.Order(StringComparer.Ordinal))
                        Console.WriteLine($"      {to}: " + string.Join(" ", g.Why(f, to)));
            }
        var singletons = g.SingletonUses().ToList();
        if (singletons.Count > 0)
        {
            var files = singletons.Select(s => s.Where).Distinct().Count();
            Console.WriteLine($"  instance uses: {singletons.Count} in {files} files — " + string.Join(", ",
                singletons.GroupBy(s => s.Singleton).OrderByDescending(s => s.Count()).Select(s => $"{s.Key} {s.Count()}")));
        }
        var open = g.OpenFields().ToList();
        // Types are grouped by short name, so equal names from different namespaces are counted
        // together.
        Console.WriteLine($"  open fields: {open.Count}" + (open.Count > 0 ? " — " + string.Join(", ",
            open.GroupBy(o => o.Type[(o.Type.LastIndexOf('.') + 1)..]).OrderByDescending(o => o.Count()).Take(verbose ? 1000 : 6).Select(o => $"{o.Key} {o.Count()}")) : ""));
    }
}
