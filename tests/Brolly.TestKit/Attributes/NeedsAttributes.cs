using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;
using Xunit.v3;

namespace Brolly.TestKit;

// Compiled into each test project (see their .csproj), not into the kit itself, which the lab and the benchmark
// use without xunit.

/// <summary>A fact that needs something of the machine (<see cref="Machine"/>); skipped with the reason otherwise.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(string need, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = Machine.Cannot(need);
}

/// <summary>One row of a theory that needs something of the machine; that row is skipped with the reason otherwise.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class NeedsDataAttribute : DataAttribute
{
    readonly object?[] row;

    public NeedsDataAttribute(string need, params object?[] row)
    {
        this.row = row;
        if (need.Length > 0 && Machine.Cannot(need) is { } why) Skip = why;
    }

    // The row carries this attribute's skip reason, so the runner reports it skipped.
    public override ValueTask<IReadOnlyCollection<ITheoryDataRow>> GetData(MethodInfo testMethod, DisposalTracker disposalTracker) =>
        new([ConvertDataRow(row)]);

    public override bool SupportsDiscoveryEnumeration() => true;
}

/// <summary>One row per hostile file of <see cref="HostileFile.All"/> (but those <paramref name="except"/> names), each
/// skipped with the reason where the machine cannot stage it.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HostileFilesAttribute(params string[] except) : DataAttribute
{
    public override ValueTask<IReadOnlyCollection<ITheoryDataRow>> GetData(MethodInfo testMethod, DisposalTracker disposalTracker) =>
        new(HostileFile.All.Where(h => !except.Contains(h))
            .Select(h => (ITheoryDataRow)new TheoryDataRow<string>(h) { Skip = HostileFile.Need(h) is { } need ? Machine.Cannot(need) : null })
            .ToList());

    public override bool SupportsDiscoveryEnumeration() => true;
}
