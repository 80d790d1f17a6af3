using System.Numerics;

namespace Qinghe.Game;

/// <summary>A tool that marks on the foot where its tip should go next (a spinning ring, a dashed
/// outline); read by the window host's status file, so a test at the mouse sees what a player sees.</summary>
public interface INextMark
{
    /// <summary>The world point of the mark, or none while the tool is busy or has nothing left.</summary>
    Vector3? NextMark { get; }
}
