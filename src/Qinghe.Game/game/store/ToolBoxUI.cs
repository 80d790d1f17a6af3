using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The tool box screen between feet.</summary>
public sealed partial class ToolBoxUI : Behaviour
{
    /// <summary>Shows or hides the tool box.</summary>
    public static Action<bool>? OnToolBoxUI;
    /// <summary>Takes the next foot's tools out of the box.</summary>
    public static Action<List<LevelToolClass>>? OnToolBoxUser;
}
