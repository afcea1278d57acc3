using Brolly.Engine.Scenes;
using Brolly.TestKit;
using Stage = Brolly.Engine.Scenes.FrameAllocations.Stage;

namespace Brolly.Engine.Tests;

/// <summary>The stage scopes of the frame's allocation books: a byte lands in the innermost open stage, none between
/// stages, none while off, and the scopes themselves allocate nothing either way.</summary>
public class StageAllocationsTests
{
    // Read by nobody: a stored array escapes, so the runtime cannot make it on the stack.
    internal static object? Sink;

    // Arrays of different lengths, so that a byte counted in the wrong stage shows.
    static void Small() => Sink = new byte[100];
    static void Large() => Sink = new byte[1000];

    static readonly long SmallBytes = Settled(() => Allocation.Of(Small));
    static readonly long LargeBytes = Settled(() => Allocation.Of(Large));

    /// <summary>A count taken again until two in a row agree: the runtime's own bytes now and then land in one.</summary>
    static long Settled(Func<long> count)
    {
        long last = count();
        for (int i = 0; i < 5; i++)
        {
            long now = count();
            if (now == last) return now;
            last = now;
        }
        return last;
    }

    /// <summary>Outer stage: small, inner: large, outer again: small, then large between stages.</summary>
    static FrameAllocations Nested(bool enabled)
    {
        var books = new FrameAllocations { Enabled = enabled };
        using (books.Measure(Stage.Physics))
        {
            Small();
            using (books.Measure(Stage.JitterStep)) Large();
            Small();
        }
        Large();
        return books;
    }

    [Fact]
    public void AByteCountsInTheInnermostOpenStageAndInNoneBetweenStages()
    {
        Nested(true);
        FrameAllocations books = null!;
        for (int i = 0; i < 3 && (books is null || books[Stage.Physics] != 2 * SmallBytes || books[Stage.JitterStep] != LargeBytes); i++)
            books = Nested(true);
        Assert.Equal(2 * SmallBytes, books[Stage.Physics]);
        Assert.Equal(LargeBytes, books[Stage.JitterStep]);
        Assert.Equal(2 * SmallBytes + LargeBytes, books.Total);
        books.Clear();
        Assert.Equal(0, books.Total);
    }

    [Fact]
    public void BooksThatAreOffCountNothing()
    {
        Assert.Equal(0, Nested(false).Total);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheScopesAllocateNothingOnOrOff(bool enabled)
    {
        var books = new FrameAllocations { Enabled = enabled };
        long Scopes() => Allocation.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                using (books.Measure(Stage.Update))
                using (books.Measure(Stage.Routines)) { }
            }
        });
        Scopes();
        Assert.Equal(0, Allocation.Fewest(3, Scopes));
        Assert.Equal(0, books.Total);
    }

    [Fact]
    public void WhatTheBooksSpendOnAnOwnersNameIsLeftOutOfTheStage()
    {
        FrameAllocations Charged()
        {
            var books = new FrameAllocations { Enabled = true };
            using (books.Measure(Stage.Routines))
            {
                long from = books.Now();
                Large();
                // the first charge of an owner makes its name and grows the table: the books', not the routine's
                books.Charge(typeof(StageAllocationsTests), "Large", from);
            }
            return books;
        }
        Charged();
        FrameAllocations books = null!;
        for (int i = 0; i < 3 && (books is null || books[Stage.Routines] != LargeBytes); i++) books = Charged();
        Assert.Equal(LargeBytes, books[Stage.Routines]);
        Assert.Equal(LargeBytes, books.ByOwner["StageAllocationsTests.Large"]);
    }
}
