using System.Reflection;
using Xunit.Sdk;

namespace Brolly.TestKit;

// Compiled into each test project (see their .csproj), not into the kit itself, which the lab and the benchmark
// use without xunit.

/// <summary>A fact that needs something of the machine (<see cref="Machine"/>); skipped with the reason otherwise.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(params string[] needs)
    {
        foreach (var n in needs) if (Machine.Cannot(n) is { } why) { Skip = why; break; }
    }
}

/// <summary>One row of a theory that needs something of the machine; that row is skipped with the reason otherwise.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class NeedsDataAttribute : DataAttribute
{
    readonly object[] row;

    public NeedsDataAttribute(string need, params object[] row)
    {
        this.row = row;
        if (need.Length > 0 && Machine.Cannot(need) is { } why) Skip = why;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [row];
}
