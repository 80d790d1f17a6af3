/*
 * Warming builds a registered template ahead of its first use, and these tests check that the game
 * cannot notice it. Probe behaviours write their hooks into a shared journal, so an empty journal
 * after Warm shows that no hook ran, and the object count shows that nothing stayed in the scene.
 * A later Instantiate must still wake the objects normally. Failures have to come back as false
 * with a log line.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class TemplateWarmTests
{
    /// <summary>
    /// Both probes share one journal and are told apart by their tag: the root keeps its default
    /// and shows up as "p", the child as "c".
    /// </summary>
    private static SceneObject BuildProbed(Runtime r, List<string> journal)
    {
        var root = r.CreateObject("Root");
        root.AddBehaviour<Probe>(p => p.Journal = journal);
        var child = r.CreateObject("Child", root.Node);
        child.AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "c"; });
        return root;
    }

    [Fact]
    public void A_warmed_template_runs_no_hook_leaves_nothing_behind_and_builds_as_before_afterwards()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var journal = new List<string>();
        int builds = 0;
        rt.Resources.RegisterTemplate("Prefab/Probed", r => { builds++; return BuildProbed(r, journal); });
        int before = rt.AllObjects.Count;

        Assert.True(rt.Resources.Warm("Prefab/Probed"));
        // Stepping gives a deferred hook or a late removal the chance to show up before the
        // checks.
        for (int i = 0; i < 3; i++) host.Step();

        Assert.Equal(1, builds);
        Assert.Empty(journal);
        Assert.Equal(before, rt.AllObjects.Count);
        Assert.DoesNotContain(rt.AllObjects, o => o.Name is "Root" or "Child");

        var made = rt.Resources.Instantiate("Prefab/Probed");
        Assert.NotNull(made);
        // The number after the @ is the frame: three steps have run, so waking at 3 shows that the
        // hooks belong to Instantiate and not to the earlier Warm.
        Assert.Contains("p.awake@3", journal);
        Assert.Contains("c.awake@3", journal);
    }

    [Theory]
    [InlineData("Prefab/Missing", "No template at \"Prefab/Missing\" to warm.")]
    [InlineData("Prefab/Broken", "Template \"Prefab/Broken\" could not be built: InvalidOperationException: art missing")]
    public void A_template_that_cannot_be_warmed_says_so_and_the_run_goes_on(string path, string logged)
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        // Registered for both rows, but the "Prefab/Missing" row asks for a path that has no
        // template and so takes the other failure branch.
        rt.Resources.RegisterTemplate("Prefab/Broken", _ => throw new InvalidOperationException("art missing"));

        Assert.False(rt.Resources.Warm(path));
        Assert.True(rt.Log.Contains(logged));
        host.Step();
    }
}
