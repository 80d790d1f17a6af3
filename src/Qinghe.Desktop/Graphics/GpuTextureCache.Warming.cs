using System.Diagnostics;
using Qinghe.Engine;
using EngineTexture = Qinghe.Engine.Texture2D;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

public sealed partial class GpuTextureCache
{
    // Pictures made ahead go up before anything draws them, a few milliseconds a frame. Making a copy
    // (premultiplying, the block means of a coarser copy, its opaque band) costs far more than the GL
    // copy itself: a foot's body at a quarter reads 16 texels for each it keeps. So a shared picture's
    // copy is made on a worker and the frame only hands its rows to GL, a band at a time.
    private sealed record MadeCopy(TextureUpload Upload, bool Opaque, RectF? Band);

    // A picture warmed ahead of its first draw is kept this long undrawn (a level's end screen and curtain).
    private const int WarmGrace = 900;
    // Pictures further down the warm list are inflated and made on workers while the one in hand goes up.
    private const int MakeAhead = 4;

    /// <summary>Pictures made ahead for what comes next (the next level's, behind the end screen and the
    /// curtain); each goes up before anything draws it, so the frame that first does has nothing left to
    /// upload. Null or empty warms nothing.</summary>
    public Func<IReadOnlyList<EngineTexture?>?>? WarmSource { get; set; }
    /// <summary>Window pixels a texel that a warmed picture is guessed to be drawn at (a picture at the
    /// virtual screen's own resolution in a window of this scale); drawn larger, it goes up finer.</summary>
    public float WarmScale { get; set; } = 1f;
    /// <summary>Milliseconds a frame may spend warming; the rest waits for the next frames. Each frame that
    /// has something ready uploads at least one band, so 0 warms one band a frame.</summary>
    public double WarmBudgetMs { get; set; } = 3;
    /// <summary>True while pictures of the warm source are still to go up (or their pixels to be made).</summary>
    public bool Warming => _warmList is { } list && _warmIndex < list.Count;
    private IReadOnlyList<EngineTexture?>? _warmList;
    private int _warmIndex;

    /// <summary>Copies of warmed pictures that workers are making now.</summary>
    internal IReadOnlyList<Task> WarmWork => _entries.Where(e => e.Made is not null).Select(e => (Task)e.Made!).ToList();

    /// <summary>Warms the warm source's pictures until the frame's budget is spent.</summary>
    public void Warm()
    {
        var list = AsBefore ? null : WarmSource?.Invoke();
        if (list is null) return;
        if (!ReferenceEquals(list, _warmList)) { _warmList = list; _warmIndex = 0; }
        long start = Stopwatch.GetTimestamp();
        bool uploaded = false;
        while (_warmIndex < list.Count && (!uploaded || Stopwatch.GetElapsedTime(start).TotalMilliseconds < WarmBudgetMs))
        {
            var texture = list[_warmIndex];
            if (!NeedsWarming(texture))
            {
                _warmIndex++;
                continue;
            }
            MakeAheadFrom(list, _warmIndex);
            // Packed: a worker is inflating it; or its copy is still being made.
            if (texture!.HostHandle is not Entry e || !Live(e) || e.Made is { IsCompleted: false }) return;
            if (e.Made is null && !texture.ReadyToRead()) return;
            if (e.Made is { IsCompletedSuccessfully: true } made) UploadMade(e, texture, made.GetAwaiter().GetResult(), BandBytes);
            else
            {
                e.Made = null;
                Fill(e, texture, Math.Max(1, BandBytes / (e.Texture.Width * 4)));
            }
            uploaded = true;
        }
    }

    private bool NeedsWarming(EngineTexture? texture) =>
        texture is not null && !(texture.HostHandle is Entry { Filled: int.MaxValue } done && Live(done));

    // The picture in hand and the next few that need warming: inflated (packed ones, on a worker), given
    // their empty GPU copy, and made on a worker when nobody writes them.
    private void MakeAheadFrom(IReadOnlyList<EngineTexture?> list, int from)
    {
        for (int i = from, n = 0; i < list.Count && n <= MakeAhead; i++)
        {
            var texture = list[i];
            if (!NeedsWarming(texture)) continue;
            n++;
            if (!texture!.ReadyToRead()) continue;
            if (texture.HostHandle is not Entry { } e || !Live(e))
            {
                e = NewEntry(texture, DivisorFor(texture, WarmScale));
                e.Filled = 0;
                e.LastFrame = _frame + WarmGrace;
            }
            // A picture someone may write is read on the main thread only (see Fill).
            if (e.Filled != 0 || e.Made is not null || !texture.MayPack) continue;
            texture.TakeDirtyRegion(out _);
            int divisor = e.Divisor;
            e.Made = Task.Run(() => MakeWarm(texture, divisor));
        }
    }

    private static MadeCopy MakeWarm(EngineTexture texture, int divisor)
    {
        var upload = new TextureUploader().PrepareRegion(texture, new RectInt(0, 0, texture.Width, texture.Height), divisor);
        var data = upload.Data.AsSpan(0, upload.ByteCount);
        bool opaque = AllOpaque(data);
        return new MadeCopy(upload, opaque, opaque ? null : OpaqueInterior.Of(data, upload.Width, upload.Height));
    }

    // Hands the next rows of a copy made on a worker to GL; once all are up it is an ordinary GPU copy.
    private void UploadMade(Entry e, EngineTexture texture, MadeCopy made, int maxBytes)
    {
        var copy = made.Upload;
        int rowBytes = copy.Width * 4;
        int rows = Math.Min(copy.Height - e.Filled, Math.Max(1, maxBytes / rowBytes));
        if (rows > 0)
        {
            e.Texture.SetData(0, new XnaRectangle(0, e.Filled, copy.Width, rows), copy.Data, e.Filled * rowBytes, rows * rowBytes);
            RowsUploadedLastFrame += rows;
            UploadsLastFrame++;
            e.Filled += rows;
        }
        if (e.Filled < copy.Height) return;
        e.Filled = int.MaxValue;
        e.Made = null;
        e.Opaque = made.Opaque;
        CopyDone(e, texture, made.Band);
    }

    // Drawn before its warming was done: the rest goes up now, from the made copy when it is there.
    private void FinishWarming(Entry e, EngineTexture texture)
    {
        if (e.Made is { IsCompletedSuccessfully: true } made) UploadMade(e, texture, made.GetAwaiter().GetResult(), int.MaxValue);
        else
        {
            e.Made = null;
            Fill(e, texture, int.MaxValue / 2);
        }
    }

    // Uploads the next rows of a warming picture prepared here; once whole it is an ordinary GPU copy.
    private void Fill(Entry e, EngineTexture texture, int rows)
    {
        CountInflation(texture);
        if (e.Filled == 0) texture.TakeDirtyRegion(out _);
        var band = Uploader.PrepareRows(texture, e.Divisor, e.Filled, rows);
        e.NextOpaque = (e.Filled == 0 || e.NextOpaque) && AllOpaque(band.Data.AsSpan(0, band.ByteCount));
        UploadInto(e.Texture, band);
        e.Filled += band.Height;
        if (e.Filled < e.Texture.Height) return;
        e.Filled = int.MaxValue;
        e.Opaque = e.NextOpaque;
        FinishCopy(e, texture);
    }
}
