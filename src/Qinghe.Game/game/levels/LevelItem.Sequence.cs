using System.Collections;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

// Running the tool sequence: one tool at a time, foot after foot, then the end of the level.
public sealed partial class LevelItem
{
    public void InitTool()
    {
        foreach (var _ in InitToolSteps()) { }
    }

    /// <summary>As <see cref="InitTool"/>, yielding after the tool row and after each tool prepared.</summary>
    private IEnumerable<object?> InitToolSteps()
    {
        HideAllTools();
        CurrentFoot = footTools.FirstOrDefault();
        if (CurrentFoot is null) yield break;
        UIManager.instance?.InitToolImages(CurrentFoot.tools);
        currentTool = CurrentFoot.tools.FirstOrDefault()?.objs;
        toolManagers.Clear();
        yield return null;
        foreach (var foot in footTools)
            foreach (var tool in foot.tools)
            {
                var manager = tool.objs?.GetBehaviour<ToolManager>();
                if (manager is null) continue;
                manager.Init();
                toolManagers.Add(manager);
                yield return null;
            }
        OpenToes();
    }

    public void HideAllTools()
    {
        foreach (var foot in footTools)
            foreach (var tool in foot.tools) tool.objs?.SetActive(false);
    }

    private void OpenToes()
    {
        var toeTool = toolManagers.FirstOrDefault(t => t.isUseToe);
        if (toeTool is not null) spritePath?.OpenTransform(toeTool.mode, true);
        else spritePath?.OpenToesSymptomTransform(ToesSymptom._neat, true);
    }

    /// <summary>Shows the current foot and tool and starts the tool.</summary>
    public void ShowTool()
    {
        CurrentFoot?.FootObj?.SetActive(true);
        SceneObject.SetActive(true);
        if (currentTool is null) return;
        currentTool.SetActive(true);
        var manager = currentTool.GetBehaviour<ToolManager>();
        if (manager is null) { Log.Error($"Tool '{currentTool.Name}' has no tool behaviour."); return; }
        manager.OnInit();
        manager.OnStartTool(1);
    }

    /// <summary>The foot enjoys the moment; the before photo follows a second later.</summary>
    public void ShowFootAni()
    {
        FootAni?.Play("FootEnjoy");
        Invoke(nameof(DelayScreenShot), 1f);
    }

    public void DelayScreenShot()
    {
        if (Screenshot.CameraScreenshot is null) return;
        Screenshot.CameraScreenshot(Screenshot.PhotoRect, bytes => UIManager.instance?.SetImg(TimeAxis.before, bytes));
    }

    /// <summary>The current tool is done; the sequence moves on a second later.</summary>
    public void NextTool() => Invoke(nameof(InvokeNextTool), 1f);

    public void InvokeNextTool()
    {
        ToolId += 1;
        currentTool?.SetActive(false);
        if (CurrentFoot is null) return;
        if (ToolId < CurrentFoot.tools.Count)
        {
            currentTool = CurrentFoot.tools[ToolId].objs;
            ShowTool();
        }
        else if (CurrentFoot != footTools[^1])
        {
            ToolId = 0;
            StartRoutine(DelayShowNextFoot());
        }
        else if (GameManager.instance is { } gm && gm.GameState != GameState.End)
            gm.GameState = GameState.End;
    }

    private IEnumerator DelayShowNextFoot()
    {
        var rig = Camera.Main?.GetBehaviourInParent<Animation>();
        rig?.Play("CameraToBox");
        yield return Wait.Seconds(1f);
        DelayScreenShot();
        CurrentFoot?.FootObj?.SetActive(false);
        CurrentFoot = footTools[footTools.IndexOf(CurrentFoot!) + 1];
        if (ToolBoxUI.OnToolBoxUser is null)
        {
            Log.Error("The tool box is missing, so the next foot cannot be shown.");
            yield break;
        }
        ToolBoxUI.OnToolBoxUser(CurrentFoot.tools);
        CurrentFoot.FootObj?.SetActive(true);
        currentTool = CurrentFoot.tools.ElementAtOrDefault(ToolId)?.objs;
        // The row first: the tool starts its counter on the row's icons when it is shown.
        UIManager.instance?.InitToolImages(CurrentFoot.tools);
        ShowTool();
        yield return null;
    }
}
