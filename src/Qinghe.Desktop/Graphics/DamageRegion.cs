using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// The part of the screen a frame must redraw, as a few rectangles inside the target. Rectangles that
/// overlap, or whose union costs little more than the two apart, are merged; past
/// <see cref="MaxRectangles"/> the cheapest pair is merged, since each rectangle is one more walk over
/// the frame's commands. Redrawing a pixel twice is only slower, never wrong.
/// </summary>
public sealed class DamageRegion
{
    public const int MaxRectangles = 4;
    // About one rasteriser tile: below this a merge is cheaper than another walk.
    private const long MergeSlack = 64 * 64;
    private readonly XnaRectangle[] _rects = new XnaRectangle[MaxRectangles + 1];
    private XnaRectangle _bounds;

    public int Count { get; private set; }
    public XnaRectangle this[int i] => _rects[i];

    /// <summary>Pixels covered, counting overlaps once per rectangle.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < Count; i++) a += AreaOf(_rects[i]);
            return a;
        }
    }

    /// <summary>Empties the region; rectangles added later are cut to <paramref name="bounds"/>.</summary>
    public void Reset(XnaRectangle bounds)
    {
        _bounds = bounds;
        Count = 0;
    }

    public void Add(XnaRectangle r)
    {
        r = XnaRectangle.Intersect(r, _bounds);
        if (r.Width <= 0 || r.Height <= 0) return;
        _rects[Count++] = r;
        // Merge until no pair is worth keeping apart and the count fits.
        while (true)
        {
            int bi = -1, bj = -1;
            long best = long.MaxValue;
            for (int i = 0; i < Count; i++)
                for (int j = i + 1; j < Count; j++)
                {
                    long growth = AreaOf(XnaRectangle.Union(_rects[i], _rects[j])) - AreaOf(_rects[i]) - AreaOf(_rects[j]);
                    if (growth < best) { best = growth; bi = i; bj = j; }
                }
            if (bi < 0 || (best > MergeSlack && Count <= MaxRectangles)) return;
            _rects[bi] = XnaRectangle.Union(_rects[bi], _rects[bj]);
            _rects[bj] = _rects[--Count];
        }
    }

    private static long AreaOf(XnaRectangle r) => (long)r.Width * r.Height;
}
