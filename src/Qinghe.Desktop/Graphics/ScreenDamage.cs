using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// Redraws a kept screen target only where the new frame can differ from the one drawn into it last.
/// The frame's screen passes are recorded as a sequence of entries (clears, commands) and matched in
/// order against the last frame's; an entry that has no match puts its pixels somewhere else, so its
/// bounds (old or new) are damage. Every pixel outside the damage meets the same draws in the same
/// order as last time and keeps its colour; inside it the frame is drawn from the bars' colour up,
/// cut to the damage, so the picture equals a whole redraw. Under software GL every pixel filled
/// costs the CPU, and most frames change a small part of the screen, or nothing.
/// </summary>
internal sealed class ScreenDamage(GpuRenderer renderer)
{
    // How far ahead an entry that appeared or went is looked for before both sides count as changed.
    private const int Lookahead = 16;
    private FrameRecord _last = new(), _now = new();
    private RenderTarget2D? _keptScreen;
    private XnaRectangle _keptPicture;
    private XnaColor _keptBars;
    private bool _kept;

    /// <summary>What the last frame redrew.</summary>
    public DamageRegion Damage { get; } = new();
    /// <summary>Pixels the last frame's clears and draws covered, each counted as often as it was drawn over.</summary>
    public long FilledPixels { get; private set; }

    /// <summary>The next frame is drawn whole.</summary>
    public void Forget() => _kept = false;

    /// <summary>Draws the frame's screen passes into <paramref name="screen"/> (set as the render target).</summary>
    public void Redraw(FrameDrawData frame, XnaRectangle picture, RenderTarget2D screen, XnaColor bars)
    {
        bool whole = !_kept || !ReferenceEquals(screen, _keptScreen) || picture != _keptPicture || bars != _keptBars;
        // A frame that fails part-way leaves the target half drawn: the next one starts over.
        _kept = false;
        _now.Clear();
        Record(frame, picture);
        ForgetCovers();
        Damage.Reset(screen.Bounds);
        FilledPixels = 0;
        if (whole) Damage.Add(screen.Bounds);
        else Compare();
        for (int r = 0; r < Damage.Count; r++) DrawArea(frame, Damage[r], bars);
        (_last, _now) = (_now, _last);
        _now.Clear();
        _keptScreen = screen;
        _keptPicture = picture;
        _keptBars = bars;
        _kept = true;
    }

    private void Record(FrameDrawData frame, XnaRectangle picture)
    {
        var textures = renderer.Textures;
        for (int p = 0; p < frame.Passes.Count; p++)
        {
            var pass = frame.Passes[p];
            if (pass.Target is not null) continue;
            var viewport = PassGeometry.Viewport(pass.Viewport, picture);
            if (viewport.Width <= 0 || viewport.Height <= 0) continue;
            var matrix = PassGeometry.DrawMatrix(pass.ViewProjection);
            _now.BeginPass(p, viewport, matrix, pass.ClearColor is not null);
            if (pass.ClearColor is Color clear) _now.AddClear(viewport, GpuRenderer.Premultiplied(clear));
            var list = pass.Draws;
            var commands = list.Commands;
            for (int c = 0; c < commands.Count; c++)
            {
                var command = commands[c];
                var scissor = command.Clip is RectF clip ? PassGeometry.Scissor(clip, matrix, viewport) : viewport;
                if (command.Text is { } text) _now.AddText(text, matrix, viewport, scissor);
                else _now.AddTriangles(list, command, command.Texture is { } t ? textures.StampOf(t) : 0, matrix, viewport, scissor);
            }
        }
    }

    /// <summary>Matches the new entries against the last frame's, in order; what is left unmatched on
    /// either side is damage.</summary>
    private void Compare()
    {
        FrameRecord a = _last, b = _now;
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count)
        {
            if (FrameRecord.Same(a, i, b, j))
            {
                // The same draw lands in the same place.
                if (a[i].HasBounds) { b[j].Bounds = a[i].Bounds; b[j].HasBounds = true; }
                i++; j++;
                continue;
            }
            if (FrameRecord.SameTriangles(a, i, b, j) && renderer.Textures.TryChangedSince(b[j].Texture!, a[i].Stamp, out var texels))
            {
                // Only texels changed: the damage is where they land.
                if (a[i].HasBounds) { b[j].Bounds = a[i].Bounds; b[j].HasBounds = true; }
                Damage.Add(TexelBounds(b, j, texels));
                i++; j++;
                continue;
            }
            int goneA = 0, newB = 0;
            for (int k = 1; k <= Lookahead; k++)
            {
                if (i + k < a.Count && FrameRecord.Same(a, i + k, b, j)) { goneA = k; break; }
                if (j + k < b.Count && FrameRecord.Same(a, i, b, j + k)) { newB = k; break; }
            }
            if (goneA > 0) { for (int k = 0; k < goneA; k++) Damage.Add(BoundsOf(a, i++)); }
            else if (newB > 0) { for (int k = 0; k < newB; k++) Damage.Add(BoundsOf(b, j++)); }
            else { Damage.Add(BoundsOf(a, i++)); Damage.Add(BoundsOf(b, j++)); }
        }
        while (i < a.Count) Damage.Add(BoundsOf(a, i++));
        while (j < b.Count) Damage.Add(BoundsOf(b, j++));
    }

    private void DrawArea(FrameDrawData frame, XnaRectangle area, XnaColor bars, int depth = 0)
    {
        int from = LastCover(area, depth < MaxSplits, out var part);
        if (part.Width > 0)
        {
            // An opaque entry over a good part of the area: there the drawing starts from it, and the
            // rest of the area is drawn around it, each piece with its own cover.
            DrawFrom(frame, part, bars, from);
            int bottom = part.Bottom, right = part.Right;
            if (part.Top > area.Top) DrawArea(frame, new XnaRectangle(area.X, area.Y, area.Width, part.Top - area.Top), bars, depth + 1);
            if (area.Bottom > bottom) DrawArea(frame, new XnaRectangle(area.X, bottom, area.Width, area.Bottom - bottom), bars, depth + 1);
            if (part.Left > area.Left) DrawArea(frame, new XnaRectangle(area.X, part.Y, part.Left - area.Left, part.Height), bars, depth + 1);
            if (area.Right > right) DrawArea(frame, new XnaRectangle(right, part.Y, area.Right - right, part.Height), bars, depth + 1);
            return;
        }
        DrawFrom(frame, area, bars, from);
    }

    // Splitting costs a walk over the commands per piece; a few levels catch the big covers.
    private const int MaxSplits = 2;
    // A cover over less of an area than this is not worth splitting it for.
    private const long MinSplitPixels = 64 * 64;

    /// <summary>Draws <paramref name="area"/> from entry <paramref name="from"/> on (from the bars up when it is negative).</summary>
    private void DrawFrom(FrameDrawData frame, XnaRectangle area, XnaColor bars, int from)
    {
        if (from < 0) { renderer.ClearArea(area, bars); FilledPixels += (long)area.Width * area.Height; }
        for (int s = 0; s < _now.PassCount; s++)
        {
            var span = _now.Pass(s);
            if (span.FirstEntry + span.EntryCount <= from) continue;
            var view = XnaRectangle.Intersect(span.Viewport, area);
            if (view.Width <= 0 || view.Height <= 0) continue;
            int e = span.FirstEntry;
            if (span.HasClear)
            {
                if (e >= from) { renderer.ClearArea(view, _now[e].ClearColor); FilledPixels += (long)view.Width * view.Height; }
                e++;
            }
            bool begun = false;
            var list = frame.Passes[span.PassIndex].Draws;
            var commands = list.Commands;
            for (int c = 0; c < commands.Count; c++, e++)
            {
                if (e < from) continue;
                var scissor = XnaRectangle.Intersect(_now[e].Scissor, area);
                if (scissor.Width <= 0 || scissor.Height <= 0 || !BoundsOf(_now, e).Intersects(area)) continue;
                if (!begun) { renderer.BeginPass(span.Viewport, span.Matrix); begun = true; }
                renderer.DrawCommand(list, commands[c], span.Matrix, span.Viewport, scissor);
                var filled = XnaRectangle.Intersect(BoundsOf(_now, e), scissor);
                FilledPixels += (long)filled.Width * filled.Height;
            }
        }
    }

    /// <summary>The last entry that paints every pixel of <paramref name="area"/> opaquely (see
    /// <see cref="OpaqueCover"/>); -1 when none does. With <paramref name="split"/>, an entry above it
    /// that paints a good part of the area opaquely is returned instead, with that part.</summary>
    private int LastCover(XnaRectangle area, bool split, out XnaRectangle part)
    {
        part = XnaRectangle.Empty;
        long areaPixels = (long)area.Width * area.Height;
        for (int i = _now.Count - 1; i >= 0; i--)
        {
            var cover = CoverOf(i);
            if (!cover.Intersects(area)) continue;
            if (cover.Contains(area)) return i;
            if (!split) continue;
            var inside = XnaRectangle.Intersect(cover, area);
            long pixels = (long)inside.Width * inside.Height;
            if (pixels < MinSplitPixels || pixels * 8 < areaPixels) continue;
            part = inside;
            return i;
        }
        return -1;
    }

    private XnaRectangle[] _covers = new XnaRectangle[256];

    // Each entry's cover is worked out once a frame, however many pieces ask.
    private void ForgetCovers()
    {
        if (_covers.Length < _now.Count) _covers = new XnaRectangle[Math.Max(_now.Count, _covers.Length * 2)];
        Array.Fill(_covers, NotYet, 0, _now.Count);
    }

    private XnaRectangle CoverOf(int i)
    {
        if (_covers[i] == NotYet) _covers[i] = OpaqueCover.Of(_now, i, renderer.Textures);
        return _covers[i];
    }

    private static readonly XnaRectangle NotYet = new(int.MinValue, int.MinValue, 0, 0);

    private XnaRectangle BoundsOf(FrameRecord record, int i)
    {
        ref var e = ref record[i];
        if (e.HasBounds) return e.Bounds;
        e.Bounds = e.Kind switch
        {
            FrameRecord.EntryKind.Clear => e.Viewport,
            FrameRecord.EntryKind.Triangles => XnaRectangle.Intersect(PassGeometry.PixelBounds(record.Vertices(e), e.Matrix, e.Viewport), e.Scissor),
            _ => renderer.Text is { } text
                ? XnaRectangle.Intersect(Padded(text.Measure(record.Lines(e), e.FontSize, e.TextColor, e.TextTransform, e.Bold, e.Matrix, e.Viewport)), e.Scissor)
                : XnaRectangle.Empty,
        };
        e.HasBounds = true;
        return e.Bounds;
    }

    /// <summary>The pixels of entry <paramref name="i"/> that can sample texels of <paramref name="region"/>
    /// (row 0 at the bottom): each triangle maps the region's texture coordinates, a texel wider for
    /// filtering and stretched past an edge it touches (clamped sampling repeats the edge), onto the
    /// target. The entry's whole bounds where that mapping is not affine.</summary>
    private XnaRectangle TexelBounds(FrameRecord record, int i, RectInt region)
    {
        var whole = BoundsOf(record, i);
        ref readonly var e = ref record[i];
        var texture = e.Texture!;
        if (e.Wrap == WrapMode.Repeat || whole.IsEmpty) return whole;
        float w = texture.Width, h = texture.Height;
        float u0 = region.X <= 0 ? float.NegativeInfinity : (region.X - 1) / w;
        float u1 = region.XMax >= texture.Width ? float.PositiveInfinity : (region.XMax + 1) / w;
        float v0 = region.Y <= 0 ? float.NegativeInfinity : (region.Y - 1) / h;
        float v1 = region.YMax >= texture.Height ? float.PositiveInfinity : (region.YMax + 1) / h;

        var vertices = record.Vertices(e);
        var indices = record.Indices(e);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<System.Numerics.Vector2> p = stackalloc System.Numerics.Vector2[3];
        Span<System.Numerics.Vector2> t = stackalloc System.Numerics.Vector2[3];
        for (int k = 0; k + 2 < indices.Length; k += 3)
        {
            for (int c = 0; c < 3; c++)
            {
                ref readonly var v = ref vertices[indices[k + c]];
                var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(v.Position, 1), e.Matrix);
                // A projection that divides by depth does not keep texture space affine on screen.
                if (MathF.Abs(clip.W - 1) > 1e-5f) return whole;
                p[c] = new(e.Viewport.X + (clip.X + 1) * 0.5f * e.Viewport.Width, e.Viewport.Y + (1 - clip.Y) * 0.5f * e.Viewport.Height);
                t[c] = v.UV;
            }
            float qu0 = MathF.Max(u0, MathF.Min(t[0].X, MathF.Min(t[1].X, t[2].X))), qu1 = MathF.Min(u1, MathF.Max(t[0].X, MathF.Max(t[1].X, t[2].X)));
            float qv0 = MathF.Max(v0, MathF.Min(t[0].Y, MathF.Min(t[1].Y, t[2].Y))), qv1 = MathF.Min(v1, MathF.Max(t[0].Y, MathF.Max(t[1].Y, t[2].Y)));
            if (qu0 > qu1 || qv0 > qv1) continue;
            var du1 = t[1] - t[0];
            var du2 = t[2] - t[0];
            float det = du1.X * du2.Y - du1.Y * du2.X;
            float tx0 = MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X)), tx1 = MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X));
            float ty0 = MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y)), ty1 = MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y));
            float rx0 = tx0, rx1 = tx1, ry0 = ty0, ry1 = ty1;
            if (MathF.Abs(det) > 1e-12f)
            {
                rx0 = float.MaxValue; ry0 = float.MaxValue; rx1 = float.MinValue; ry1 = float.MinValue;
                for (int c = 0; c < 4; c++)
                {
                    var q = new System.Numerics.Vector2(c is 0 or 3 ? qu0 : qu1, c < 2 ? qv0 : qv1) - t[0];
                    float a = (q.X * du2.Y - q.Y * du2.X) / det;
                    float b = (du1.X * q.Y - du1.Y * q.X) / det;
                    var s = p[0] + a * (p[1] - p[0]) + b * (p[2] - p[0]);
                    rx0 = MathF.Min(rx0, s.X); rx1 = MathF.Max(rx1, s.X);
                    ry0 = MathF.Min(ry0, s.Y); ry1 = MathF.Max(ry1, s.Y);
                }
                rx0 = MathF.Max(rx0, tx0); rx1 = MathF.Min(rx1, tx1);
                ry0 = MathF.Max(ry0, ty0); ry1 = MathF.Min(ry1, ty1);
                if (rx0 > rx1 || ry0 > ry1) continue;
            }
            minX = MathF.Min(minX, rx0); maxX = MathF.Max(maxX, rx1);
            minY = MathF.Min(minY, ry0); maxY = MathF.Max(maxY, ry1);
        }
        if (minX > maxX) return XnaRectangle.Empty;
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY)) return whole;
        var r = new XnaRectangle((int)MathF.Floor(minX) - 1, (int)MathF.Floor(minY) - 1, 0, 0);
        r.Width = (int)MathF.Ceiling(maxX) + 1 - r.X;
        r.Height = (int)MathF.Ceiling(maxY) + 1 - r.Y;
        return XnaRectangle.Intersect(r, whole);
    }

    private static XnaRectangle Padded(XnaRectangle r) => r.IsEmpty ? r : new XnaRectangle(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
}
