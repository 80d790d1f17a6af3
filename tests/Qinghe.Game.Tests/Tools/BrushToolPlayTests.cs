using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Autoplay;

namespace Qinghe.Game.Tests.Tools;

/// <summary>
/// The brush, machine and compress tools on their showcase levels, played by the autoplayer's finger
/// from the start screen: what the player sees of the areas, the tool row and the tool itself.
/// </summary>
public class BrushToolPlayTests
{
    /// <summary>The showcase level of a tool (its designated reserve level), with every tool of it kept.</summary>
    internal static AutoplayGame Showcase(ToolMode mode, int seed = 31)
    {
        int index = AutoplayGame.ToolRecords().GetToolInfo(mode)!.DesignatedLevel;
        return new AutoplayGame(readNewLevel: false, seed: seed, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", index); });
    }

    /// <summary>The icon of a tool in the game screen's row: ticked, and its counter when shown.</summary>
    internal static (bool Ticked, string? Counter) Icon(ToolMode mode)
    {
        var image = (UIManager.instance?.gameUI as GameUI)?.toolImages.FirstOrDefault(i => i.mode == mode);
        return image is null ? (false, null) : (image.IsDone, image.txt_Schedule is { SceneObject.ActiveInHierarchy: true } t ? t.Content : null);
    }

    internal static void Dump(AutoplayGame game, string name)
    {
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is not { Length: > 0 } dump) return;
        var screen = new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame);
        Directory.CreateDirectory(dump);
        screen.SavePng(Path.Combine(dump, name + ".png"));
    }

    public static TheoryData<ToolMode> AreaTools => new(ToolMode.Rub, ToolMode.Hairbrush, ToolMode.GrindingMachine, ToolMode.Poke);

    [Theory]
    [MemberData(nameof(AreaTools))]
    public void Each_area_completes_in_order_and_counts_one_on_the_row(ToolMode mode)
    {
        using var game = Showcase(mode);
        ToolManager? tool = null;
        game.RunUntil(() => (tool = game.Player.View.CurrentTool) is { } t && t.mode == mode && AreaOf(t) is not null, $"the {mode} at work");
        var smear = tool!.GetBehaviour<Smear>()!;
        var areas = smear.objectList.ToList();
        Assert.NotEmpty(areas);
        Assert.All(areas, a => Assert.True(a.operablePixels > 0 && a.m_SR!.SceneObject.ActiveInHierarchy, $"{a.Name} shows nothing to work on"));

        var completed = new List<PolishPoint>();
        var counters = new List<string?>();
        bool dumped = false;
        game.Host.BeforeFrame += _ =>
        {
            foreach (var a in areas)
                if (a.isComplete && !completed.Contains(a)) { completed.Add(a); counters.Add(Icon(mode).Counter); }
            if (!dumped && completed.Count == 1 && smear.GetProgress() > 0.3f) { dumped = true; Dump(game, $"{mode}_at_work"); Console.WriteLine($"DEBUG {mode} cam {ToolCameras.Current?.Node.Position} size {ToolCameras.Current?.OrthographicSize} area {AreaOf(tool)?.Node.Position} tip {tool.ToolTrans!.Position} foot {tool.currentLevelItem?.FootTrans?.Position}"); }
        };
        game.RunUntil(() => completed.Count == areas.Count, $"every {mode} area done");
        Assert.Equal(areas, completed);
        // A finished area in erasing mode is hidden; the row counts one per area.
        Assert.All(areas, a => Assert.False(a.m_SR!.Enabled));
        int max = mode is ToolMode.Poke ? areas.Count : 5;
        // The icon counts each area; once its count is full it shows its tick instead.
        Assert.Equal(Enumerable.Range(1, areas.Count).Select(k => k == max ? null : $"{k}/{max}"), counters);
        Assert.Equal(areas.Count == max, Icon(mode).Ticked);
        game.RunUntil(() => game.Player.View.CurrentTool != tool || GameManager.instance?.GameState == GameState.End, $"the {mode} handing over");
        Assert.DoesNotContain(game.Runtime.Log.Captured, e => e.Message.Contains("going on to the next tool"));
    }

    [Fact]
    public void The_machine_idles_runs_and_grinds_as_the_finger_and_its_head_say_and_each_state_is_heard()
    {
        using var game = Showcase(ToolMode.GrindingMachine);
        var device = (RecordingAudioDevice)game.Runtime.GetAudioDevice();
        GrindingMachine? machine = null;
        game.RunUntil(() => (machine = game.Player.View.CurrentTool as GrindingMachine) is { rectangle: not null }, "the machine at its first area");
        var animator = machine!._animator!;
        var seen = new HashSet<GrindingMachine.GrindingState>();
        var wrong = new List<string>();
        float firstBar = -1;
        game.Host.BeforeFrame += _ =>
        {
            // What the last frame showed, against the finger and the head as they were in it.
            if (machine.useTarget is null || machine.rectangle is null) return;
            var head = machine.my_target!.Position;
            var expected = !(InputUnified.IsTouching && !InputUnified.IsOverUI) ? GrindingMachine.GrindingState.idle
                : machine.rectangle.IsPointInRectangle(new System.Numerics.Vector2(head.X, head.Y)) ? GrindingMachine.GrindingState.working
                : GrindingMachine.GrindingState.function;
            if (machine._state != expected || animator.CurrentStateName != expected.ToString())
                wrong.Add($"frame {game.Host.Frame}: {machine._state} / {animator.CurrentStateName}, expected {expected}");
            seen.Add(machine._state);
            if (firstBar < 0 && machine.lastFill > 0) firstBar = machine.lastFill;
        };
        game.RunUntil(() => machine.useTarget is null, "every hard skin ground");

        Assert.True(wrong.Count <= 2, string.Join("\n", wrong.Take(10))); // the frame an area hands over may lag once
        Assert.Equal([GrindingMachine.GrindingState.idle, GrindingMachine.GrindingState.function, GrindingMachine.GrindingState.working], seen.Order());
        // The bar starts where the area's own share leaves it: 1 - 0.5 - 0.05.
        Assert.InRange(firstBar, 0.45f, 0.5f);
        var cools = new Dictionary<string, float> { ["MotorStandby"] = GrindingMachine.StandbyCool, ["MotorIdling"] = GrindingMachine.RunningCool, ["MotorGrinding2"] = GrindingMachine.WorkingCool };
        var motor = device.Plays.Where(p => cools.ContainsKey(p.Clip)).ToList();
        Assert.All(cools.Keys, clip => Assert.Contains(motor, p => p.Clip == clip));
        // A state held on keeps its hum going without stacking copies of it.
        Assert.All(motor.Zip(motor.Skip(1)).Where(p => p.First.Clip == p.Second.Clip),
            p => Assert.True(p.Second.Time - p.First.Time >= cools[p.First.Clip] - 1e-3, $"{p.First.Clip} twice within {p.Second.Time - p.First.Time:0.00} s"));
    }

    private static PolishPoint? AreaOf(ToolManager t) => t switch
    {
        SmearToolBase b => b.useTarget,
        GrindingMachine m => m.useTarget,
        Poke p => p.useTarget,
        _ => null,
    };
}
