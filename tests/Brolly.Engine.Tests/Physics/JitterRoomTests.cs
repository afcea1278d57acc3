using Brolly.Engine.Physics;
using Brolly.Engine.Services;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

/// <summary>The room made ahead in Jitter's collections reaches Jitter's private members by name: a Jitter update
/// that renames one must fail here, by name, not turn up later as bytes allocated in play.</summary>
public class JitterRoomTests
{
    [Fact]
    public void EveryJitterMemberTheRoomReachesBindsOnTheJitterInUse()
    {
        Assert.True(JitterRoom.Unbound.Count == 0,
            $"on Jitter2 {JitterRoom.JitterVersion} these members did not bind: {string.Join(", ", JitterRoom.Unbound)}");
        Assert.True(JitterRoom.Ready);
        Assert.Matches(@"^\d+\.\d+\.\d+", JitterRoom.JitterVersion);
    }

    [Fact]
    public void ASceneSaysNothingWhenEverythingBinds()
    {
        using var s = NewScene();
        Assert.DoesNotContain(s.Log.Entries, e => e.Message.Contains("Jitter2", StringComparison.Ordinal));
    }

    [Fact]
    public void MembersThatDidNotBindAreOneErrorNamingEachAndTheJitterVersion()
    {
        var log = new Log();
        JitterRoom.Report(log, ["World.sortedContacts", "RigidBody.InternalContacts"]);
        var e = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, e.Level);
        Assert.Contains("World.sortedContacts", e.Message, StringComparison.Ordinal);
        Assert.Contains("RigidBody.InternalContacts", e.Message, StringComparison.Ordinal);
        Assert.Contains($"Jitter2 {JitterRoom.JitterVersion}", e.Message, StringComparison.Ordinal);
    }
}
