/*
 * Tests scenes and the object tree: loading, delayed destruction, lookups, parenting and
 * activation. Scenes are registered as builder functions on the runtime and loaded by name, and
 * behaviours of type Probe record which hooks ran in which frame. Many changes take effect only at
 * the end of a frame, so the tests look at the state both before and after a step. The parenting
 * and angle tests compare poses within a small tolerance.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Loading_a_scene_destroys_what_is_not_marked_to_survive()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var journal = new List<string>();
        rt.Scenes.Register("A", r => r.CreateObject("a-thing").AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "a"; }));
        rt.Scenes.Register("B", r => r.CreateObject("b-thing"));
        // Builds the scene at once, so the probe is in place before the first step.
        rt.Scenes.LoadNow("A");
        var keeper = rt.CreateObject("keeper");
        var keptChild = rt.CreateObject("kept child", keeper.Node);
        // Only the parent is marked; the child must survive through it.
        rt.Scenes.MarkSurviveLoad(keeper);
        host.Step();

        var load = rt.Scenes.LoadScene("B");
        Assert.Equal("A", rt.Scenes.ActiveScene.Name); // takes effect at the end of the frame
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal("B", rt.Scenes.ActiveScene.Name);
        Assert.Null(rt.FindObject("a-thing"));
        Assert.NotNull(rt.FindObject("b-thing"));
        Assert.True(SceneObject.Exists(keeper) && SceneObject.Exists(keptChild));
        // Frame 2 is the step after the request, so the old scene's objects were destroyed in the
        // frame that made the switch.
        Assert.Contains("a.destroy@2", journal);
    }

    [Fact]
    public void An_asynchronous_load_can_be_awaited_and_held_back()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        rt.Scenes.Register("Game", r => r.CreateObject("game-root"));
        var load = rt.Scenes.LoadSceneAsync("Game");
        // While activation is held back the load stands at 0.9 and is not done, however many
        // frames pass; once allowed, it completes in the next frame.
        load.AllowSceneActivation = false;
        host.Step(5);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(rt.FindObject("game-root"));

        // An unknown name gives an operation that is already done, so code awaiting it does not
        // hang.
        var missing = rt.Scenes.LoadSceneAsync("Nowhere");
        Assert.True(missing.IsDone);
        Assert.True(rt.Log.Contains("Scene \"Nowhere\" is not registered."));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_children_first_with_hooks()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        parent.AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "parent"; });
        rt.CreateObject("child", parent.Node).AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "child"; });
        host.Step();
        journal.Clear();

        rt.Destroy(parent);
        // Exists turns false as soon as destruction is asked for, while IsDestroyed waits for the
        // end of the frame. In between, the object still gets its update and late hooks, as the
        // journal shows.
        Assert.False(SceneObject.Exists(parent));
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.True(parent.IsDestroyed);
        // Fixed steps are filtered out because their number depends on the frame time. Disable
        // comes before destroy on each object, and the child is finished before its parent.
        Assert.Equal(["parent.update@2", "child.update@2", "parent.late@2", "child.late@2",
            "child.disable@2", "child.destroy@2", "parent.disable@2", "parent.destroy@2"], journal.Where(j => !j.Contains("fixed")));
    }

    [Fact]
    public void Find_by_path_reaches_inactive_children()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Node);
        var c = rt.CreateObject("c", b.Node);
        // Only b is switched off; c becomes inactive through it.
        b.SetActive(false);

        Assert.Same(c.Node, a.Node.Find("b/c"));
        Assert.Null(a.Node.Find("b/x"));
        Assert.Same(b.Node, a.Node.GetChild(0));
        Assert.False(c.ActiveInHierarchy);
        Assert.Null(rt.FindObject("c"));         // scene-wide lookups see only active objects
        Assert.Null(a.GetBehaviourInChildren<Probe>());
        c.AddBehaviour<Probe>();
        // Null before because there was no probe at all; null now because the probe's object is
        // inactive.
        Assert.Null(a.GetBehaviourInChildren<Probe>());
        Assert.NotNull(a.GetBehaviourInChildren<Probe>(includeInactive: true));
        // The probe sits on c itself, so the search upwards includes the object it starts from.
        Assert.NotNull(c.GetBehaviourInParent<Probe>());
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        parent.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Node.LocalScale = new Vector3(2, 2, 1);

        var kept = rt.CreateObject("kept");
        kept.Node.LocalPosition = new Vector3(1, 2, 0);
        // The world pose stays as it was, so the local pose has to absorb the parent's offset,
        // turn and scale.
        kept.Node.SetParent(parent.Node, keepWorldPose: true);
        AssertNear(new Vector3(1, 2, 0), kept.Node.Position);
        AssertNear(new Vector3(0, 0, 0), kept.Node.EulerAngles);

        var reset = rt.CreateObject("reset");
        // The local pose is kept and read anew under the parent: (1, 0, 0) doubles to (2, 0, 0),
        // turns to (0, 2, 0) and shifts by 10 to (10, 2, 0).
        reset.Node.LocalPosition = new Vector3(1, 0, 0);
        reset.Node.SetParent(parent.Node, keepWorldPose: false);
        AssertNear(new Vector3(1, 0, 0), reset.Node.LocalPosition);
        AssertNear(new Vector3(10, 2, 0), reset.Node.Position); // turned 90 degrees and doubled
        Assert.Equal(90f, reset.Node.EulerAngles.Z, 3);

        // The reset node is already a child of parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.Node.SetParent(reset.Node));
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.ToEuler(q);
        var again = EulerMath.FromEuler(back);
        // Rotations are compared instead of angles, since different angles can describe the same
        // turn. The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Node);
        child.AddBehaviour<Probe>(p => p.Journal = journal);
        var hidden = rt.CreateObject("hidden", parent.Node);
        // Switched off itself, so turning the parent off and on must not reach its probe: no "h"
        // entry may appear.
        hidden.SetActive(false);
        hidden.AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "h"; });
        // Drops the entries written during setup, leaving only what the two calls below cause.
        journal.Clear();

        parent.SetActive(false);
        parent.SetActive(true);
        // Both hooks run inside SetActive, so the entries carry frame 0 although the host is not
        // stepped.
        Assert.Equal(["p.disable@0", "p.enable@0"], journal);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
