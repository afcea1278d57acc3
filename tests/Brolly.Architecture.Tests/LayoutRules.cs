using System.Reflection;
using Brolly.Engine.Scenes;
using Brolly.Game.Hosting;
using Brolly.Layout;
using NetArchTest.Rules;

namespace Brolly.Architecture.Tests;

/// <summary>
/// What may use what, as docs/architecture.md draws it: the engine knows no game and no window; the game knows no
/// window; the desktop reaches the game only through its host API; no two folders of a project use each other round
/// a loop (in the engine, but through Scenes, which runs every facility's part of the frame); and nothing reads
/// another type's <c>instance</c>: the managers are handed to whoever needs them.
/// </summary>
public sealed class LayoutRules
{
    static readonly Assembly Engine = typeof(Scene).Assembly;
    static readonly Assembly Game = typeof(GameSession).Assembly;
    static readonly Assembly Desktop = typeof(Brolly.Desktop.Program).Assembly;

    /// <summary>The host API: the Hosting folder and the folders under it.</summary>
    const string HostApi = "Brolly.Game.Hosting";

    [Fact]
    public void The_engine_uses_nothing_of_the_game_the_desktop_or_the_window() =>
        Holds(Types.InAssembly(Engine).ShouldNot().HaveDependencyOnAny("Brolly.Game", "Brolly.Desktop", "Raylib_cs"),
            "the engine must not use the game, the desktop or raylib");

    [Fact]
    public void The_game_uses_nothing_of_the_desktop_or_the_window() =>
        Holds(Types.InAssembly(Game).ShouldNot().HaveDependencyOnAny("Brolly.Desktop", "Raylib_cs"),
            "the game must not use the desktop or raylib");

    [Fact]
    public void The_desktop_reaches_the_game_only_through_its_host_api()
    {
        var inner = Game.GetTypes().Select(t => t.Namespace).OfType<string>()
            .Where(ns => ns.StartsWith("Brolly.Game", StringComparison.Ordinal) && !IsHostApi(ns)).Distinct().ToArray();
        Assert.NotEmpty(inner);
        Holds(Types.InAssembly(Desktop).ShouldNot().HaveDependencyOnAny(inner),
            $"the desktop may use the game only through {HostApi}");
    }

    /// <summary>The rule above, told apart from its neighbours: Hosting.Editing is the host's, Hostings is not.</summary>
    [Theory]
    [InlineData("Brolly.Game.Hosting", true)]
    [InlineData("Brolly.Game.Hosting.Editing", true)]
    [InlineData("Brolly.Game.HostingTools", false)]
    [InlineData("Brolly.Game.Flow", false)]
    public void The_host_api_is_the_hosting_folder_and_the_folders_under_it(string ns, bool host) => Assert.Equal(host, IsHostApi(ns));

    public static TheoryData<string, string[]> Projects => new()
    {
        { "Brolly.Game", [] },
        { "Brolly.Desktop", [] },
        // Scenes runs the frame: every facility hangs off it and it calls each; no other loop is allowed.
        { "Brolly.Engine", ["Scenes"] },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_two_folders_use_each_other_round_a_loop(string project, string[] hubs)
    {
        var graph = Graph(project);
        var loops = graph.Cycles(hubs);
        Assert.True(loops.Count == 0, $"{project}: these folders use each other round a loop: "
            + string.Join("; ", loops.Select(l => string.Join(" → ", l) + " (" + Why(graph, l) + ")")));
    }

    [Theory]
    [InlineData("Brolly.Game")]
    [InlineData("Brolly.Desktop")]
    public void Nothing_reads_another_types_instance(string project)
    {
        var uses = Graph(project).SingletonUses().ToList();
        Assert.True(uses.Count == 0, $"{project}: the managers are handed over, never looked up: "
            + string.Join("; ", uses.Select(u => $"{u.Singleton}.instance in {u.Where}")));
    }

    static bool IsHostApi(string ns) => ns == HostApi || ns.StartsWith(HostApi + ".", StringComparison.Ordinal);

    static FolderGraph Graph(string project)
    {
        var assembly = project switch
        {
            "Brolly.Engine" => Engine,
            "Brolly.Game" => Game,
            _ => Desktop,
        };
        return FolderGraph.Read(assembly.Location, project, sourceRoot: null);
    }

    /// <summary>The type-to-type uses along a loop's edges, so a failure says where to cut it.</summary>
    static string Why(FolderGraph graph, List<string> loop)
    {
        var edges = new List<string>();
        foreach (var from in loop)
            foreach (var to in loop)
                if (from != to && graph.Why(from, to) is { Count: > 0 } why) edges.Add($"{from}→{to}: {string.Join(", ", why.Take(4))}");
        return string.Join(" | ", edges);
    }

    static void Holds(ConditionList rule, string what)
    {
        var result = rule.GetResult();
        Assert.True(result.IsSuccessful, what + ": " + string.Join(", ", result.FailingTypeNames ?? []));
    }
}
