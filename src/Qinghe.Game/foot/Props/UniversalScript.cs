using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Passes the templates' animation events back to the behaviour they are for, and hides
/// its object after <see cref="time"/> seconds when that is set.</summary>
public sealed class UniversalScript : Behaviour
{
    public float time;
    /// <summary>The corn-removal tool above this object, found on first use.</summary>
    public ToolManager? multiStep;

    protected override void OnEnable()
    {
        if (time > 1)
        {
            CancelInvoke(nameof(HideThisObj));
            Invoke(nameof(HideThisObj), time);
        }
    }

    public void EndKnifeWork() => ForwardToTool(nameof(EndKnifeWork));

    public void EndTweezerWork() => ForwardToTool(nameof(EndTweezerWork));

    public void PageBookEnd()
    {
        var hair = GetBehaviourInParent<FootToeHair>();
        if (hair is null) { Log.Warning($"'{Name}' ended a page turn with no toe hair above it."); return; }
        hair.EndBook();
    }

    public void HideThisObj() => SceneObject.SetActive(false);

    private void ForwardToTool(string operation)
    {
        multiStep ??= FindTool(operation);
        if (multiStep is null) { Log.Warning($"'{Name}' has no tool above it for {operation}."); return; }
        multiStep.SceneObject.SendMessage(operation);
    }

    /// <summary>The nearest tool above that has the operation (the corn tool, whatever its type).</summary>
    private ToolManager? FindTool(string operation)
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
            foreach (var tool in n.SceneObject.GetBehaviours<ToolManager>())
                if (tool.GetType().GetMethod(operation, Type.EmptyTypes) is not null) return tool;
        return null;
    }
}
