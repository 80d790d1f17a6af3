using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The bookkeeping of one pixel of a painted texture.</summary>
/// <remarks>A struct held in its record's flat grid, so a 512 x 512 texture is one allocation rather than
/// a quarter of a million objects; reach it by reference (<c>ref var p = ref info.allcolorOut[x][y]</c>).</remarks>
public struct PixelColor
{
    /// <summary>The stored alpha is above 0; only such pixels count towards progress.</summary>
    public bool isColor;
    /// <summary>The pixel has been painted; a painted pixel is never painted again.</summary>
    public bool isFilling;
    /// <summary>The pixel's colour as loaded.</summary>
    public Color _color;
    /// <summary>Working alpha: the stored alpha, or 0 when the tool fills.</summary>
    public float _a;
    /// <summary>(column, row) of the pixel in the texture.</summary>
    public Vector2 PixelPos;
}
