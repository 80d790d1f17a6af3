using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>
/// A finger-following tool whose work is one stroke: a press, a drag and a release anywhere
/// finish it (the base slide-out, then the level's next tool). Writes down every call it gets.
/// </summary>
internal sealed class ScriptedTool : ToolManager
{
    public readonly List<string> Calls = new();
    /// <summary>Cleared, strokes only move the tool.</summary>
    public bool CompleteOnStroke = true;
    public bool Completed { get; private set; }
    /// <summary>The frame the tool asked the level for the next tool.</summary>
    public int CompletedAt { get; private set; } = -1;
    private bool _movedThisStroke;

    public override void Init()
    {
        currentLevelItem = LevelManager.instance?.currentLevel;
        base.Init();
        Calls.Add("Init");
    }

    public override void OnInit()
    {
        base.OnInit();
        Calls.Add("OnInit");
    }

    public override void OnStartTool(int max)
    {
        base.OnStartTool(max);
        Calls.Add($"OnStartTool({max})");
    }

    protected override void OnEnable() => StartRoutine(moveFacialMask());

    public override void MousePressDown() { Calls.Add("PressDown"); _movedThisStroke = false; }
    public override void MouseMove() { Calls.Add("Move"); _movedThisStroke = true; }

    public override void MouseLiftUp()
    {
        Calls.Add("LiftUp");
        base.MouseLiftUp();
        if (!CompleteOnStroke || !_movedThisStroke || Completed) return;
        Completed = true;
        CompletedAt = Runtime.FrameCount;
        JudgResult();
        currentLevelItem?.NextTool();
    }

    public override void MouseIdle() => Calls.Add("Idle");
    public override void ToolPosLeftFace() => Calls.Add("LeftFace");
    public override void ToolPosRightFace() => Calls.Add("RightFace");

    /// <summary>The hook calls of the input phases only, in order.</summary>
    public IEnumerable<string> Phases => Calls.Where(c => c is "PressDown" or "Move" or "LiftUp" or "Idle");

    /// <summary>Registers a template of this tool for every mode, at the path the tool records use.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        foreach (var mode in Enum.GetValues<ToolMode>())
            runtime.Resources.RegisterTemplate("Prefab/Tool/" + mode, r =>
            {
                var obj = r.CreateObject(mode.ToString());
                obj.Layer = GameLayers.Tool;
                obj.AddBehaviour<ScriptedTool>(t => t.mode = mode);
                return obj;
            });
    }
}
