using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The foot-washing overlay that runs before the first tool of every level.</summary>
public sealed partial class WashFeet : Behaviour
{
    /// <summary>Runs the washing; the action follows when it is done.</summary>
    public static Action<Action>? OnWashfeet;
}
