using Brolly.Engine.Rendering;

namespace Brolly.Engine.Tests;

public class ActiveSetTests
{
    /// <summary>The set keeps the order members came in (the draw order), drops a member once however it leaves,
    /// takes it back at the end, and never holds one twice.</summary>
    [Fact]
    public void MembersKeepTheirOrderThroughLeavingAndComingBack()
    {
        using var s = SceneFixture.NewScene();
        var lights = new List<DirectionalLight>();
        for (int i = 0; i < 6; i++) lights.Add(s.CreateObject($"l{i}").AddComponent<DirectionalLight>());
        var set = s.Active<DirectionalLight>();
        string Names() => string.Join(",", Enumerable.Range(0, set.Count).Select(i => set[i].Object.Name));
        Assert.Equal("l0,l1,l2,l3,l4,l5", Names());

        lights[5].Object.SetActive(false);
        lights[1].Enabled = false;
        lights[3].Object.SetActive(false);
        Assert.Equal("l0,l2,l4", Names());
        lights[3].Enabled = false;          // already out: nothing changes
        lights[3].Object.SetActive(true);   // still disabled: stays out
        Assert.Equal("l0,l2,l4", Names());
        lights[1].Enabled = true;
        lights[3].Enabled = true;
        lights[5].Object.SetActive(true);
        Assert.Equal("l0,l2,l4,l1,l3,l5", Names());
        s.DestroyImmediate(lights[2].Object);
        Assert.Equal("l0,l4,l1,l3,l5", Names());
    }
}
