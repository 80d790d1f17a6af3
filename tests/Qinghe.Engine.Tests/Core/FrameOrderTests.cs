/*
 * Checks the order in which a running frame calls hooks, routines and systems, and when a
 * behaviour's creation and first-frame hooks are due. Each test builds a headless host, adds
 * behaviours that append to a list, steps the host by hand and compares the list with the expected
 * sequence. Sharing one list between behaviours and systems is what makes their relative order
 * visible. Journal entries carry the frame number, so a test can tell work done on creation from
 * work done in a later frame.
 */
using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Ordered : Behaviour
    {
        /// <summary>
        /// Replaced by the test's own list through the AddBehaviour callback, so these hooks and
        /// the three registered systems write to one sequence.
        /// </summary>
        public List<string> Record = new();
        protected override void Start()
        {
            // Each routine runs straight to its first wait here, during the first frame, and so
            // has its first chance to record after that wait.
            StartRoutine(Frames());
            StartRoutine(Fixed());
            StartRoutine(EndOfFrame());
            Invoke(nameof(Timed), 0f);
        }
        protected override void FixedUpdate() => Record.Add("fixed hook");
        protected override void Update() => Record.Add("update");
        protected override void LateUpdate() => Record.Add("late");
        private IEnumerator Frames() { yield return null; Record.Add("routine frame"); }
        private IEnumerator Fixed() { yield return Wait.FixedStep; Record.Add("routine fixed"); }
        /// <summary>
        /// Loops because the second frame is the one examined: a single pass could be used up at
        /// the end of the first frame and then wiped by the Clear.
        /// </summary>
        private IEnumerator EndOfFrame() { while (true) { yield return Wait.EndOfFrame; Record.Add("routine end of frame"); } }
        private void Timed() => Record.Add("timed call");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        using var host = TestHosts.Create();
        var log = new List<string>();
        var rt = host.Runtime;
        rt.AddSystem(SystemPhase.FixedStep, () => log.Add("triggers"));
        rt.AddSystem(SystemPhase.Animate, () => log.Add("animate"));
        rt.AddSystem(SystemPhase.Render, () => log.Add("render"));
        rt.CreateObject("o").AddBehaviour<Ordered>(b => b.Record = log);
        host.FrameTime = 0.02f; // exactly one fixed step per frame

        host.Step();                 // first frame: start; the routines begin waiting
        log.Clear();
        host.Step();

        // The timed call is filtered out, so its place in the frame is left open; the other nine
        // entries must match exactly.
        Assert.Equal(
        [
            "fixed hook", "routine fixed", "triggers",
            "update", "routine frame", "animate", "late", "render", "routine end of frame",
        ], log.Where(l => l != "timed call"));
    }

    [Fact]
    public void Creation_enable_and_first_frame_come_once_and_before_the_first_update()
    {
        using var host = TestHosts.Create();
        var probe = host.Runtime.CreateObject("o").AddBehaviour<Probe>();
        // Both hooks have run inside AddBehaviour, before any step, hence frame 0.
        Assert.Equal(["p.awake@0", "p.enable@0"], probe.Journal);

        // Two frames of 0.01 s add up to one fixed step of 0.02 s, so the fixed hook first appears
        // in frame 2, ahead of that frame's update.
        host.FrameTime = 0.01f; // no fixed step in frame 1
        host.Step(2);
        Assert.Equal(["p.awake@0", "p.enable@0", "p.start@1", "p.update@1", "p.late@1", "p.fixed@2", "p.update@2", "p.late@2"], probe.Journal);
    }

    [Fact]
    public void An_object_created_inactive_gets_its_creation_hook_when_first_activated()
    {
        using var host = TestHosts.Create();
        var parent = host.Runtime.CreateObject("parent");
        // The child is active itself but sits under an inactive parent, which is enough to hold
        // back its hooks, even across a whole frame.
        parent.SetActive(false);
        var child = host.Runtime.CreateObject("child", parent.Node);
        var probe = child.AddBehaviour<Probe>();
        host.Step();
        Assert.Empty(probe.Journal);

        // One frame has passed, so awake and enable are stamped 1: they run inside SetActive.
        // Start waits for the next frame and is stamped 2.
        parent.SetActive(true);
        host.FrameTime = 0.01f;
        host.Step();
        Assert.Equal(["p.awake@1", "p.enable@1", "p.start@2", "p.update@2", "p.late@2"], probe.Journal);
    }

    [Fact]
    public void Template_values_are_set_before_creation_hooks_run()
    {
        using var host = TestHosts.Create();
        var rt = host.Runtime;
        string? seenInAwake = null;
        rt.Resources.RegisterTemplate("Prefab/Test", r =>
        {
            var root = r.CreateObject("Root");
            var b = root.AddBehaviour<AwakeReader>();
            // Set after AddBehaviour returns and before Value gets its text. The final assertion
            // therefore holds only if Awake is put off until the builder is done; an Awake run
            // inside AddBehaviour would find OnAwake null and leave seenInAwake null.
            b.OnAwake = () => seenInAwake = b.Value;
            b.Value = "template value";
            return root;
        });
        var made = rt.Resources.Instantiate("Prefab/Test");
        Assert.NotNull(made);
        Assert.Equal("template value", seenInAwake);
        // An unknown template gives null and a log entry instead of an exception.
        Assert.Null(rt.Resources.Instantiate("Prefab/Missing"));
        Assert.True(rt.Log.Contains("No template at \"Prefab/Missing\""));
    }

    private sealed class AwakeReader : Behaviour
    {
        public string Value = "";
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = TestHosts.Create();
        host.Runtime.CreateObject("bad").AddBehaviour<Thrower>();
        // Added after the thrower, so its update entry shows that the exception did not cut the
        // frame short.
        var probe = host.Runtime.CreateObject("good").AddBehaviour<Probe>();
        host.Step();
        Assert.Contains("p.update@1", probe.Journal);
        Assert.Contains(host.Runtime.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(true)]  // started, then kept hidden (a spent pooled object)
    [InlineData(false)] // made hidden and never started (a pool filled ahead)
    public void StartAgain_runs_the_first_frame_hook_again_behind_behaviours_made_before_it(bool startedBefore)
    {
        using var host = TestHosts.Create();
        host.FrameTime = 0.01f; // no fixed steps: the journal holds starts, updates and late hooks only
        var journal = new List<string>();
        var pooled = host.Runtime.CreateObject("pooled").AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "pooled"; });
        if (startedBefore) host.Step();
        // With startedBefore false no frame has run yet, so the object is hidden before its
        // first-frame hook could be called.
        pooled.SceneObject.SetActive(false);
        host.Step();
        var newer = host.Runtime.CreateObject("newer").AddBehaviour<Probe>(p => { p.Journal = journal; p.Tag2 = "newer"; });
        journal.Clear();

        pooled.SceneObject.SetActive(true);
        // Called after the object is active again. The pooled probe is older than the newer one,
        // yet its start must come second, because asking again puts it at the back of those
        // waiting to start.
        host.Runtime.StartAgain(pooled);
        host.Step();

        // The frame differs per case: 3 when the extra step ran, 2 when it did not. The further
        // step then proves that the renewed start is not repeated.
        int frame = host.Frame;
        Assert.Equal([$"newer.start@{frame}", $"pooled.start@{frame}"], journal.Where(j => j.Contains(".start")));
        host.Step();
        Assert.DoesNotContain(journal, j => j.EndsWith($".start@{frame + 1}"));
    }
}
