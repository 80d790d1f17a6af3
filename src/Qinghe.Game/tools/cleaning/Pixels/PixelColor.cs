using System.Numerics;
using System.Runtime.CompilerServices;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The bookkeeping of one pixel of a painted texture.</summary>
/// <remarks>A struct held in its record's flat grid, so a 512 x 512 texture is one allocation rather than
/// a quarter of a million objects; reach it by reference (<c>ref var p = ref info.allcolorOut[x][y]</c>).
/// Twelve bytes: every painted texture keeps one per pixel, so the loaded colour stays in its bytes (the
/// float form is exactly byte / 255, as <see cref="Color32.ToColor"/> gives it) and the position and both
/// flags share one word.</remarks>
public struct PixelColor
{
    /// <summary>The widest column or row number a record holds.</summary>
    public const int MaxCoordinate = (1 << CoordinateBits) - 1;

    private const int CoordinateBits = 15;
    private const uint CoordinateMask = MaxCoordinate;
    private const uint PositionMask = (1u << (2 * CoordinateBits)) - 1;
    private const uint ColorBit = 1u << 30;
    private const uint FillingBit = 1u << 31;

    private Color32 _loaded;
    /// <summary>Working alpha: the stored alpha, or 0 when the tool fills.</summary>
    public float _a;
    private uint _bits;

    /// <summary>The stored alpha is above 0; only such pixels count towards progress.</summary>
    public bool isColor
    {
        readonly get => (_bits & ColorBit) != 0;
        set => _bits = value ? _bits | ColorBit : _bits & ~ColorBit;
    }

    /// <summary>The pixel has been painted; a painted pixel is never painted again.</summary>
    public bool isFilling
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        readonly get => (_bits & FillingBit) != 0;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => _bits = value ? _bits | FillingBit : _bits & ~FillingBit;
    }

    /// <summary>The pixel's colour as loaded (held as bytes: a colour set here is rounded to them).</summary>
    public Color _color
    {
        readonly get => _loaded.ToColor();
        set => _loaded = value.ToColor32();
    }

    /// <summary>(column, row) of the pixel in the texture: whole numbers from 0 to <see cref="MaxCoordinate"/>.</summary>
    public Vector2 PixelPos
    {
        readonly get => new(_bits & CoordinateMask, (_bits >> CoordinateBits) & CoordinateMask);
        set
        {
            if (!IsCoordinate(value.X) || !IsCoordinate(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Pixel position {value} is not a column and row from 0 to {MaxCoordinate}.");
            SetPosition((int)value.X, (int)value.Y);
        }
    }

    /// <summary>The loaded colour in its bytes, as painting writes it back.</summary>
    internal readonly Color32 Loaded
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _loaded;
    }

    /// <summary>A fresh record: the pixel loaded at (x, y), not painted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Set(Color32 loaded, float a, int x, int y)
    {
        _loaded = loaded;
        _a = a;
        _bits = (uint)x | ((uint)y << CoordinateBits) | (loaded.A > 0 ? ColorBit : 0);
    }

    /// <summary>Whether the record is at (x, y) and still paintable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly bool Paintable(int x, int y) => _bits == ((uint)x | ((uint)y << CoordinateBits) | (_bits & ColorBit));

    private void SetPosition(int x, int y) => _bits = (_bits & ~PositionMask) | (uint)x | ((uint)y << CoordinateBits);

    private static bool IsCoordinate(float v) => v >= 0 && v <= MaxCoordinate && v == MathF.Floor(v);
}
