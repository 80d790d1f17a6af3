using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Qinghe.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// One GPU texture per engine texture, kept in the engine texture's <see cref="EngineTexture.HostHandle"/>.
/// Each frame, before anything is drawn, a texture's changed region is uploaded once, premultiplied
/// through one reused buffer (every SetData ends in a GL finish, so fewer and smaller uploads matter).
/// Rows go up in the engine's order: the GPU's row 0 is our bottom row (see <see cref="PassGeometry"/>).
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry(Texture2D texture, EngineTexture owner)
    {
        public Texture2D Texture = texture;
        public readonly WeakReference<EngineTexture> Owner = new(owner);
        public int PreparedFrame = -1;
    }

    private readonly GraphicsDevice _device;
    private readonly List<Entry> _entries = new();
    private XnaColor[] _scratch = new XnaColor[256 * 256];
    private int _frame;

    public GpuTextureCache(GraphicsDevice device) => _device = device;

    /// <summary>Rows uploaded during the last frame, over all textures.</summary>
    public int RowsUploadedLastFrame { get; private set; }
    /// <summary>Upload calls during the last frame.</summary>
    public int UploadsLastFrame { get; private set; }
    public int TextureCount => _entries.Count;

    /// <summary>Starts a frame's uploads; the counters then count this frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        RowsUploadedLastFrame = 0;
        UploadsLastFrame = 0;
        if (_frame % 600 == 0) ReleaseCollected();
    }

    /// <summary>The GPU texture for an engine texture, with this frame's changes uploaded.</summary>
    public Texture2D Prepare(EngineTexture texture)
    {
        var entry = EntryFor(texture, asTarget: false);
        if (entry.PreparedFrame != _frame)
        {
            entry.PreparedFrame = _frame;
            if (texture.TakeDirtyRegion(out var region)) Upload(texture, entry.Texture, region);
        }
        return entry.Texture;
    }

    /// <summary>The render target for a pass that draws into an engine texture; its CPU pixels are
    /// uploaded into it first if they changed, so a pass that does not clear draws over them.</summary>
    public RenderTarget2D PrepareTarget(EngineTexture texture)
    {
        var entry = EntryFor(texture, asTarget: true);
        if (entry.PreparedFrame != _frame)
        {
            entry.PreparedFrame = _frame;
            if (texture.TakeDirtyRegion(out var region)) Upload(texture, entry.Texture, region);
        }
        return (RenderTarget2D)entry.Texture;
    }

    private Entry EntryFor(EngineTexture texture, bool asTarget)
    {
        if (texture.HostHandle is Entry e && !e.Texture.IsDisposed && e.Texture.GraphicsDevice == _device
            && (!asTarget || e.Texture is RenderTarget2D))
            return e;

        Texture2D gpu = asTarget
            ? new RenderTarget2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
            : new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        gpu.Name = texture.Name;
        if (texture.HostHandle is Entry old && old.Texture.GraphicsDevice == _device)
        {
            old.Texture.Dispose();
            old.Texture = gpu;
            old.PreparedFrame = -1;
            e = old;
        }
        else
        {
            e = new Entry(gpu, texture);
            _entries.Add(e);
            texture.HostHandle = e;
        }
        // A new GPU texture holds nothing yet: the whole picture goes up.
        texture.TakeDirtyRegion(out _);
        Upload(texture, gpu, new Qinghe.Engine.RectInt(0, 0, texture.Width, texture.Height));
        e.PreparedFrame = _frame;
        return e;
    }

    private void Upload(EngineTexture texture, Texture2D gpu, Qinghe.Engine.RectInt region)
    {
        region = region.Intersect(new Qinghe.Engine.RectInt(0, 0, texture.Width, texture.Height));
        if (region.IsEmpty) return;
        int count = region.Width * region.Height;
        if (_scratch.Length < count) _scratch = new XnaColor[Math.Max(count, _scratch.Length * 2)];
        Premultiply.CopyRegion(texture.ReadPixels, texture.Width, region, _scratch);
        gpu.SetData(0, new XnaRectangle(region.X, region.Y, region.Width, region.Height), _scratch, 0, count);
        RowsUploadedLastFrame += region.Height;
        UploadsLastFrame++;
    }

    /// <summary>Frees the GPU textures of engine textures that are gone.</summary>
    public void ReleaseCollected()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            _entries[i].Texture.Dispose();
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            e.Texture.Dispose();
            if (e.Owner.TryGetTarget(out var owner) && owner.HostHandle == e) owner.HostHandle = null;
        }
        _entries.Clear();
    }
}
