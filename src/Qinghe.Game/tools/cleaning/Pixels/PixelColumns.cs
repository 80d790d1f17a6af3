using System.Collections;
using System.Runtime.CompilerServices;

namespace Qinghe.Game;

/// <summary>The pixels of one texture as a list of columns, each a list of rows (<c>grid[x][y]</c>),
/// over one flat column-major array.</summary>
/// <remarks>Columns are laid out <see cref="Stride"/> cells apart, an odd number of cache lines: with a
/// power-of-two height the columns under one brush stamp would otherwise all fall into the same cache sets.</remarks>
public sealed class PixelColumns : IEnumerable<PixelColumn>
{
    private readonly PixelColor[] _cells;

    /// <summary>A grid without pixels, for a record that has no texture.</summary>
    public static PixelColumns Empty { get; } = new(0, 0);

    internal PixelColumns(int width, int height)
    {
        if (width > PixelColor.MaxCoordinate + 1 || height > PixelColor.MaxCoordinate + 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} pixels is too large to paint: at most {PixelColor.MaxCoordinate + 1} on a side.");
        Width = width;
        Height = height;
        Stride = PaddedStride(height);
        // every cell in use is written while the record is built, so zeroing would be wasted
        _cells = GC.AllocateUninitializedArray<PixelColor>(width * Stride);
    }

    /// <summary>The number of columns (the texture's width).</summary>
    public int Count => Width;
    public int Width { get; }
    /// <summary>The length of every column (the texture's height).</summary>
    public int Height { get; }

    /// <summary>Column x.</summary>
    public PixelColumn this[int x]
    {
        get
        {
            if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x), $"Column {x} is outside a grid of {Width} columns.");
            return new PixelColumn(_cells, x * Stride, Height);
        }
    }

    /// <summary>Cells from the start of one column to the start of the next: cell (x, y) is at x * Stride + y.</summary>
    internal int Stride { get; }

    internal PixelColor[] Array => _cells;

    private static int PaddedStride(int height)
    {
        const int cellsPerBlock = 16; // 12-byte cells: 16 of them fill three 64-byte lines
        if (height <= cellsPerBlock) return height;
        int blocks = (height + cellsPerBlock - 1) / cellsPerBlock;
        if (blocks % 2 == 0) blocks++;
        return blocks * cellsPerBlock;
    }

    /// <summary>The columns left to right; a struct, so a foreach (restoring a texture) makes no garbage.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<PixelColumn> IEnumerable<PixelColumn>.GetEnumerator() => Columns().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Columns().GetEnumerator();

    private IEnumerable<PixelColumn> Columns()
    {
        for (int x = 0; x < Width; x++) yield return this[x];
    }

    /// <summary>Walks the columns of a grid.</summary>
    public struct Enumerator
    {
        private readonly PixelColumns _grid;
        private int _x;

        internal Enumerator(PixelColumns grid)
        {
            _grid = grid;
            _x = -1;
        }

        public readonly PixelColumn Current => _grid[_x];

        public bool MoveNext() => ++_x < _grid.Width;
    }
}

/// <summary>One column of a <see cref="PixelColumns"/> grid: rows 0 (bottom) to height − 1.</summary>
public readonly struct PixelColumn
{
    private readonly PixelColor[] _cells;
    private readonly int _start;

    internal PixelColumn(PixelColor[] cells, int start, int count)
    {
        _cells = cells;
        _start = start;
        Count = count;
    }

    public int Count { get; }

    /// <summary>Row y of this column, by reference so it can be changed in place.</summary>
    public ref PixelColor this[int y]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)y >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(y), $"Row {y} is outside a column of {Count} rows.");
            return ref _cells[_start + y];
        }
    }

    public Span<PixelColor> AsSpan() => _cells.AsSpan(_start, Count);

    /// <summary>Lets <c>foreach (ref var p in column)</c> change the pixels in place.</summary>
    public Span<PixelColor>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}
