namespace Qinghe.Game;

/// <summary>Where a point sits on a box; declared beside the path behaviours for templates that want it.</summary>
public enum PointSnap
{
    NONE = 0,
    CENTER = 1,
    MIDPOINT_TOPBOT = 2,
    MIDPOINT_SIDE = 3,
    CORNER = 4,
}
