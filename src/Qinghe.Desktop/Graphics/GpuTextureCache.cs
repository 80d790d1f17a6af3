using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using EngineTexture = Qinghe.Engine.Texture2D;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// One GPU texture per engine texture, kept in the engine texture's <see cref="EngineTexture.HostHandle"/>.
/// Each frame, before anything is drawn, a texture's changed region goes up once, premultiplied by the
/// engine's <see cref="TextureUploader"/> into one reused buffer (every SetData ends in a GL finish, so
/// fewer and smaller uploads matter). The uploader flips rows as it copies: the GPU holds our top row
/// first, as MonoGame's textures and render targets both do, and the renderer draws with v = 1 - v.
/// A picture that the frame shows at half its size or less is kept on the GPU at that scale (one texel
/// per 2 x 2 or 4 x 4 block, the block's mean): sampling the whole picture at that scale blends the same
/// texels, and Mesa's software GL keeps every GPU copy in our memory. Drawn larger (a bigger window, a
/// zoom, a photo), it goes up again at the scale it needs.
/// A shared picture nobody writes (<see cref="EngineTexture.MayPack"/>) may hold its CPU pixels deflated
/// once its copy is up; its copy is kept however long it goes unseen, and a finer or a warmed copy waits
/// for a worker to inflate the pixels while the frames go on, so no drawing frame inflates them.
/// </summary>
public sealed partial class GpuTextureCache : IDisposable
{
    private sealed class Entry(Texture2D texture, EngineTexture owner)
    {
        public Texture2D Texture = texture;
        /// <summary>The GPU copy keeps one texel per Divisor x Divisor block of the engine texture's.</summary>
        public int Divisor = 1;
        /// <summary>The largest divisor the draws of frame <see cref="NeedFrame"/> allow.</summary>
        public int Need = MaxDivisor;
        public int NeedFrame = -1;
        /// <summary>A finer copy going up a band of rows a frame, drawn once whole; meanwhile the coarser one is.</summary>
        public Texture2D? Next;
        public int NextDivisor, NextRows, BandFrame = -1;
        public bool NextOpaque;
        /// <summary>The finer copy's rows as they went up, kept for a worker to find its opaque band in.</summary>
        public byte[]? NextData;
        /// <summary>Rows of <see cref="Texture"/> up so far while it is warmed ahead of its first draw.</summary>
        public int Filled = int.MaxValue;
        /// <summary>Its copy being made on a worker while it is warmed (see GpuTextureCache.Warming.cs).</summary>
        public Task<MadeCopy>? Made;
        /// <summary>Drawn at least once (a warmed picture is not, until its first frame).</summary>
        public bool Drawn;
        public readonly WeakReference<EngineTexture> Owner = new(owner);
        public int LastFrame;
        /// <summary>Changes whenever the GPU contents change (upload, new texture, drawn into).</summary>
        public long Stamp;
        /// <summary>The stamp before the last change, when that change was an upload of <see cref="Changed"/>; else -1.</summary>
        public long PreviousStamp = -1;
        public RectInt Changed;
        /// <summary>Every texel the GPU holds is opaque (known from what went up; never for a render target).</summary>
        public bool Opaque;
        /// <summary>Else a band of it that is (<see cref="OpaqueInterior"/>), when known.</summary>
        public RectF? OpaqueBand;
        /// <summary>A worker is making a coarser copy of it (see GpuTextureCache.Coarsening.cs).</summary>
        public bool Coarsening;
    }

    // Mesa's software GL keeps every texture in our own memory. A picture not drawn for a while (the
    // last level's, a screen left behind) gives its GPU copy back; its CPU pixels go up again if it
    // returns. A render target's pixels live only on the GPU, so it goes only with its engine texture;
    // a picture that may pack keeps its copy too (a quarter or a sixteenth of its CPU pixels, mostly),
    // which is far cheaper than inflating them again in the frame it comes back.
    private const int SweepEvery = 60;
    private const int IdleFrames = 180;
    /// <summary>The coarsest GPU copy: one texel per 4 x 4 block.</summary>
    public const int MaxDivisor = 4;
    // Pictures smaller than this are not worth a coarser copy.
    private const int SmallestScaled = 64 * 64;
    private const float Slack = 1.15f;
    // A finer copy goes up at most this much a frame (a whole foot at its own size is about 12 MB).
    private const int BandBytes = 2 * 1024 * 1024;

    private readonly GraphicsDevice _device;
    private readonly Func<TextureUploadStats?> _stats;
    private readonly List<Entry> _entries = new();
    private TextureUploader? _uploader;
    private TextureUploadStats? _uploaderStats;
    private int _frame;
    private long _stamps;
    // What this frame's draws allow for textures that have no GPU copy yet.
    private readonly Dictionary<EngineTexture, int> _newNeeds = new(ReferenceEqualityComparer.Instance);

    /// <param name="stats">Where upload counts go (the scene renderer's), looked up as uploads happen.</param>
    public GpuTextureCache(GraphicsDevice device, Func<TextureUploadStats?>? stats = null)
    {
        _device = device;
        _stats = stats ?? (() => null);
    }

    /// <summary>Rows uploaded during the last frame, over all textures.</summary>
    public int RowsUploadedLastFrame { get; private set; }
    /// <summary>Upload calls during the last frame.</summary>
    public int UploadsLastFrame { get; private set; }
    public int TextureCount => _entries.Count;
    /// <summary>Times a drawing frame had to inflate a packed picture itself (a first draw of a picture
    /// nobody warmed, a photo that needs a finer copy at once); everything else waits for a worker.</summary>
    public int InflatedForDraws { get; private set; }
    /// <summary>False keeps every GPU copy at its texture's own size.</summary>
    public bool ScaleToScreen { get; set; } = !AsBefore;
    // QINGHE_GPU_FULL=1: copies at their own size, each uploaded whole in the frame that first draws it, to compare.
    private static readonly bool AsBefore = Environment.GetEnvironmentVariable("QINGHE_GPU_FULL") == "1";
    // QINGHE_WINDOW_UNPACKED=1: pictures are never packed (see Program), so their copies go when unseen, as before.
    private static readonly bool Unpacked = Environment.GetEnvironmentVariable("QINGHE_WINDOW_UNPACKED") == "1";
    /// <summary>Bytes the GPU copies take (Mesa's software GL holds them in our memory).</summary>
    public long GpuBytes
    {
        get
        {
            long sum = 0;
            foreach (var e in _entries) sum += (long)e.Texture.Width * e.Texture.Height * 4;
            return sum;
        }
    }


    /// <summary>Starts a frame's uploads; the counters then count this frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        RowsUploadedLastFrame = 0;
        UploadsLastFrame = 0;
        _newNeeds.Clear();
        if (_frame % SweepEvery == 0) ReleaseUnused(IdleFrames);
        TakeBands();
        Warm();
        TakeCoarser();
    }

    /// <summary>True when how large the texture is drawn matters: it has no GPU copy yet, or a coarser one.</summary>
    public bool WantsScale(EngineTexture texture) =>
        ScaleToScreen && (texture.HostHandle is not Entry e || e.Divisor > 1 || !Live(e));

    /// <summary>Notes that a draw of this frame shows the texture at up to <paramref name="pixelsPerTexel"/>
    /// target pixels a texel; call before <see cref="Prepare"/>.</summary>
    public void Demand(EngineTexture texture, float pixelsPerTexel)
    {
        int allowed = DivisorFor(texture, pixelsPerTexel);
        if (texture.HostHandle is Entry e && Live(e))
        {
            if (e.NeedFrame != _frame) { e.NeedFrame = _frame; e.Need = allowed; }
            else e.Need = Math.Min(e.Need, allowed);
        }
        else _newNeeds[texture] = _newNeeds.TryGetValue(texture, out int before) ? Math.Min(before, allowed) : allowed;
    }

    /// <summary>The coarsest copy that shows the texture as its own size does at this scale.</summary>
    private int DivisorFor(EngineTexture texture, float pixelsPerTexel)
    {
        if (!ScaleToScreen || texture.FilterMode == FilterMode.Point || (long)texture.Width * texture.Height < SmallestScaled) return 1;
        if (!(pixelsPerTexel < float.PositiveInfinity)) return 1;
        int d = 1;
        // A coarser copy may be drawn a little larger than its texels (the room fills the screen at
        // 1.14 window pixels a texel of its half-size copy); the blend is the same to the eye.
        while (d < MaxDivisor && pixelsPerTexel * d * 2 <= Slack
            && (texture.WrapMode != WrapMode.Repeat || (texture.Width % (d * 2) == 0 && texture.Height % (d * 2) == 0)))
            d *= 2;
        return d;
    }

    /// <summary>The GPU texture for an engine texture, with its changes uploaded. Textures change only
    /// while the game steps, so preparing every texture before the first draw uploads each once a frame.</summary>
    public Texture2D Prepare(EngineTexture texture)
    {
        var entry = EntryFor(texture, asTarget: false, out bool fresh);
        entry.LastFrame = _frame;
        if (fresh) return entry.Texture;
        // Drawn before its warming was done: the rest goes up now.
        if (entry.Filled != int.MaxValue) FinishWarming(entry, texture);
        // A picture's first frame shows it as it is, never a coarser copy on its way to a finer one;
        // but a packed one is not inflated in a drawing frame: its warmed copy stands in for a few frames.
        bool first = !entry.Drawn && !texture.IsPacked;
        entry.Drawn = true;
        // Drawn larger than its copy shows: a finer copy goes up in bands while the coarser one is drawn
        // (a zoom takes frames anyway); a photo cannot wait for it.
        if (entry.NeedFrame == _frame && entry.Need < entry.Divisor && (entry.Next is null || entry.Need < entry.NextDivisor))
            StartFiner(entry, texture, entry.Need);
        if (texture.TakeDirtyRegion(out var region))
        {
            Upload(entry, Uploader.PrepareRegion(texture, region, entry.Divisor));
            // Rows of the finer copy not yet up take the change with their band.
            if (entry.Next is { } next) UploadInto(next, Uploader.PrepareRegion(texture, region, entry.NextDivisor));
        }
        if (entry.Next is not null && (Urgent || first || entry.BandFrame != _frame)) GoOnFiner(entry, texture, Urgent || first);
        return entry.Texture;
    }

    /// <summary>True while a photo is drawn: a finer copy it needs goes up whole at once.</summary>
    public bool Urgent { get; set; }

    private void StartFiner(Entry e, EngineTexture texture, int divisor)
    {
        e.Next?.Dispose();
        var (w, h) = TextureUploader.ScaledSize(texture, divisor);
        e.Next = new Texture2D(_device, w, h, false, SurfaceFormat.Color) { Name = texture.Name };
        e.NextDivisor = divisor;
        e.NextRows = 0;
        e.NextOpaque = true;
        e.NextData = null;
    }

    private void GoOnFiner(Entry e, EngineTexture texture, bool whole)
    {
        // The coarser copy is drawn until a worker has the pixels inflated.
        e.BandFrame = _frame;
        if (!whole && !texture.ReadyToRead()) return;
        CountInflation(texture);
        var next = e.Next!;
        int rows = whole ? next.Height : Math.Max(1, BandBytes / (next.Width * 4));
        var band = Uploader.PrepareRows(texture, e.NextDivisor, e.NextRows, rows);
        e.NextOpaque &= AllOpaque(band.Data.AsSpan(0, band.ByteCount));
        if (texture.MayPack && band.ByteCount > 0)
            band.Data.AsSpan(0, band.ByteCount).CopyTo((e.NextData ??= new byte[next.Width * next.Height * 4]).AsSpan(e.NextRows * next.Width * 4));
        UploadInto(next, band);
        e.NextRows += band.Height;
        if (e.NextRows < next.Height) return;
        SwapIn(e, next, e.NextDivisor);
        e.Next = null;
        e.Opaque = e.NextOpaque;
        FinishCopy(e, texture, e.NextData);
        e.NextData = null;
    }

    // Another copy of the picture takes the old one's place.
    private static void SwapIn(Entry e, Texture2D gpu, int divisor)
    {
        e.Texture.Dispose();
        e.Texture = gpu;
        e.Divisor = divisor;
    }

    // A copy is all up (its Opaque set): what it shows is new to the kept frame, and its pixels are read for now.
    private void CopyDone(Entry e, EngineTexture texture, RectF? band)
    {
        e.OpaqueBand = band;
        e.Stamp = ++_stamps;
        e.PreviousStamp = -1;
        texture.ReadDone();
    }

    // A frame that reads a packed picture's pixels inflates them itself.
    private void CountInflation(EngineTexture texture)
    {
        if (texture.IsPacked) InflatedForDraws++;
    }

    // The opaque band of a copy that went up in bands: found in the whole copy once it is all there.
    private RectF? BandOf(Entry e, EngineTexture texture)
    {
        if (e.Opaque) return null;
        var all = Uploader.PrepareRegion(texture, new RectInt(0, 0, texture.Width, texture.Height), e.Divisor);
        return OpaqueInterior.Of(all.Data.AsSpan(0, all.ByteCount), all.Width, all.Height);
    }

    private void UploadInto(Texture2D gpu, in TextureUpload upload)
    {
        if (upload.Width <= 0 || upload.Height <= 0) return;
        gpu.SetData(0, new XnaRectangle(upload.GpuX, upload.GpuY, upload.Width, upload.Height), upload.Data, 0, upload.ByteCount);
        RowsUploadedLastFrame += upload.Height;
        UploadsLastFrame++;
    }

    /// <summary>Texture coordinates of the engine texture (v already flipped, top first) times these give
    /// the GPU copy's: a coarser copy's last block may reach past the picture's edge.</summary>
    public (float U, float V) UvScale(EngineTexture texture)
    {
        if (texture.HostHandle is not Entry { Divisor: > 1 } e) return (1f, 1f);
        return (texture.Width / (float)(e.Divisor * e.Texture.Width), texture.Height / (float)(e.Divisor * e.Texture.Height));
    }

    /// <summary>The divisor of the texture's GPU copy (1 for none).</summary>
    public int DivisorOf(EngineTexture texture) => texture.HostHandle is Entry e ? e.Divisor : 1;

    /// <summary>The render target for a pass that draws into an engine texture. Its CPU pixels go up
    /// first when they changed, so a pass that does not clear draws over them; when the pass clears all
    /// of it they are dropped instead.</summary>
    public RenderTarget2D PrepareTarget(EngineTexture texture, bool clearsAll = false)
    {
        var entry = EntryFor(texture, asTarget: true, out bool fresh, skipFirstUpload: clearsAll);
        entry.LastFrame = _frame;
        if (!fresh)
        {
            if (clearsAll) texture.TakeDirtyRegion(out _);
            else if (Uploader.TryPrepareDirty(texture, out var upload)) Upload(entry, upload);
        }
        return (RenderTarget2D)entry.Texture;
    }

    private TextureUploader Uploader
    {
        get
        {
            var stats = _stats();
            if (_uploader is null || !ReferenceEquals(stats, _uploaderStats))
            {
                _uploader = new TextureUploader(stats);
                _uploaderStats = stats;
            }
            return _uploader;
        }
    }

    private Entry EntryFor(EngineTexture texture, bool asTarget, out bool fresh, bool skipFirstUpload = false)
    {
        fresh = false;
        if (texture.HostHandle is Entry e && Live(e)
            && (!asTarget || e.Texture is RenderTarget2D))
            return e;

        fresh = true;
        e = NewEntry(texture, !asTarget && _newNeeds.TryGetValue(texture, out int need) ? need : 1, asTarget);
        e.Drawn = true;
        // A new GPU texture holds nothing yet: the whole picture goes up.
        if (skipFirstUpload) texture.TakeDirtyRegion(out _);
        else
        {
            CountInflation(texture);
            // A picture nobody writes has its opaque band found on a worker.
            var all = Uploader.PrepareAll(texture, e.Divisor);
            Upload(e, all, findBand: !texture.MayPack);
            texture.ReadDone();
            if (texture.MayPack && !e.Opaque) FindBandLater(e, all.Data.AsSpan(0, all.ByteCount).ToArray(), all.Width, all.Height);
        }
        return e;
    }

    // The texture's entry with a new, empty GPU texture.
    private Entry NewEntry(EngineTexture texture, int divisor, bool asTarget = false)
    {
        if (asTarget) divisor = 1;
        var (w, h) = TextureUploader.ScaledSize(texture, divisor);
        Texture2D gpu = asTarget
            ? new RenderTarget2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
            : new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        gpu.Name = texture.Name;
        Entry e;
        if (texture.HostHandle is Entry old && old.Texture.GraphicsDevice == _device)
        {
            old.Texture.Dispose();
            old.Next?.Dispose();
            old.Next = null;
            old.Texture = gpu;
            e = old;
        }
        else
        {
            e = new Entry(gpu, texture);
            _entries.Add(e);
            texture.HostHandle = e;
        }
        e.Divisor = divisor;
        e.Filled = int.MaxValue;
        e.Made = null;
        e.NextData = null;
        e.Drawn = false;
        e.NeedFrame = -1;
        e.Stamp = ++_stamps;
        e.PreviousStamp = -1;
        e.Opaque = false;
        e.OpaqueBand = null;
        return e;
    }


    /// <summary>What the GPU holds of a texture, as a stamp that changes whenever that does; 0 before
    /// its first upload.</summary>
    public long StampOf(EngineTexture texture) => texture.HostHandle is Entry e ? e.Stamp : 0;

    /// <summary>Notes that a pass drew into the texture's render target.</summary>
    public void MarkDrawn(EngineTexture texture)
    {
        if (texture.HostHandle is Entry e)
        {
            e.Stamp = ++_stamps;
            e.PreviousStamp = -1;
            e.Opaque = false;
            e.OpaqueBand = null;
        }
    }

    /// <summary>The region (texels, row 0 at the bottom) that the GPU contents changed in since they
    /// had <paramref name="stamp"/>, when that was one upload; false when it is not known.</summary>
    public bool TryChangedSince(EngineTexture texture, long stamp, out RectInt region)
    {
        region = default;
        if (texture.HostHandle is not Entry e || e.PreviousStamp != stamp || stamp <= 0) return false;
        region = e.Changed;
        return true;
    }

    /// <summary>A band of the texture (texture coordinates) whose texels the GPU holds all opaque; the
    /// whole texture when it is opaque; null when none is known.</summary>
    public RectF? OpaqueBand(EngineTexture texture)
    {
        if (texture.HostHandle is not Entry e || e.Texture is RenderTarget2D) return null;
        if (e.Opaque) return new RectF(0, 0, 1, 1);
        if (e.OpaqueBand is not RectF band) return null;
        // The band was found in the GPU copy; a coarser copy's coordinates are scaled (see UvScale).
        var (su, sv) = UvScale(texture);
        float top = 1f - (1f - band.Y - band.Height) / sv, bottom = 1f - (1f - band.Y) / sv;
        return new RectF(band.X / su, bottom, band.Width / su, top - bottom);
    }

    /// <summary>True when every texel the GPU holds of the texture is opaque.</summary>
    public bool IsOpaque(EngineTexture texture) => texture.HostHandle is Entry { Opaque: true } e && e.Texture is not RenderTarget2D;

    private void Upload(Entry entry, in TextureUpload upload, bool findBand = true)
    {
        if (upload.Width <= 0 || upload.Height <= 0) return;
        bool whole = upload.Width == entry.Texture.Width && upload.Height == entry.Texture.Height;
        // A part that goes up can only keep an opaque texture opaque; the whole picture decides afresh.
        entry.Opaque = (whole || entry.Opaque) && entry.Texture is not RenderTarget2D && AllOpaque(upload.Data.AsSpan(0, upload.ByteCount));
        // A part that goes up over the band may have put holes in it.
        if (whole) entry.OpaqueBand = entry.Opaque || entry.Texture is RenderTarget2D || !findBand ? null : OpaqueInterior.Of(upload.Data.AsSpan(0, upload.ByteCount), upload.Width, upload.Height);
        else if (!entry.Opaque) entry.OpaqueBand = null;
        entry.PreviousStamp = entry.Stamp;
        entry.Changed = upload.Region;
        entry.Stamp = ++_stamps;
        UploadInto(entry.Texture, upload);
    }

    // A GPU copy this device can still draw (a lost device or a disposed copy needs a new one).
    private bool Live(Entry e) => !e.Texture.IsDisposed && e.Texture.GraphicsDevice == _device;

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        uint all = 0xff000000;
        foreach (uint p in pixels) all &= p;
        return (all & 0xff000000) == 0xff000000;
    }

    /// <summary>Frees the GPU textures of engine textures that are gone.</summary>
    public void ReleaseCollected() => ReleaseUnused(int.MaxValue);

    /// <summary>Frees the GPU textures of engine textures that are gone, and of plain textures not
    /// drawn for <paramref name="idleFrames"/> frames (they upload in full when next drawn).</summary>
    public void ReleaseUnused(int idleFrames)
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            bool alive = e.Owner.TryGetTarget(out var owner);
            if (alive && (e.Texture is RenderTarget2D || (owner!.MayPack && !Unpacked) || _frame - e.LastFrame < idleFrames))
            {
                if (owner!.MayPack && _frame - e.LastFrame >= idleFrames) MaybeCoarsen(e, owner);
                _entries[kept++] = e;
                continue;
            }
            e.Texture.Dispose();
            e.Next?.Dispose();
            if (alive && owner!.HostHandle == e) owner.HostHandle = null;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            e.Texture.Dispose();
            e.Next?.Dispose();
            if (e.Owner.TryGetTarget(out var owner) && owner.HostHandle == e) owner.HostHandle = null;
        }
        _entries.Clear();
    }
}
