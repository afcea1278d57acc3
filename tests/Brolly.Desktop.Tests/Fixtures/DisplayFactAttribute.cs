using System.Runtime.CompilerServices;
using Brolly.Desktop.Hosting;

namespace Brolly.Desktop.Tests;

/// <summary>A test that needs an X display; skipped (not failed) when none is set, e.g. outside xvfb-run.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (RaylibGuard.ProbeDisplay() is string why) Skip = $"needs a display ({why}); run under xvfb-run";
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (RaylibGuard.ProbeDisplay() is string why) Skip = $"needs a display ({why}); run under xvfb-run";
    }
}

/// <summary>raylib owns one window per process, so the tests that open it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
