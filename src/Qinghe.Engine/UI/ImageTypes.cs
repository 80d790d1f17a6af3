namespace Qinghe.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine pieces: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

#pragma warning disable CS1591 // the values are named by where they sit or how they grow
/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left, Right }
/// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom, Top }
/// <summary>Fill origins of <see cref="FillMethod.Radial90"/>: the corner the wedge turns about.</summary>
public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
/// <summary>Fill origins of <see cref="FillMethod.Radial180"/>: the edge whose middle the wedge turns about.</summary>
public enum Origin180 { Bottom, Left, Top, Right }
/// <summary>Fill origins of <see cref="FillMethod.Radial360"/>: where the sweep starts, seen from the centre.</summary>
public enum Origin360 { Bottom, Right, Top, Left }
#pragma warning restore CS1591
