using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using EngineTexture = Qinghe.Engine.Texture2D;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Qinghe.Desktop;

public sealed partial class GpuTextureCache
{
    // A shared picture's copy made finer for a zoom, a bigger window or a photo stays while unseen, but
    // only at the scale the window shows pictures at (a quarter of the texels of a full copy, mostly):
    // a worker makes that copy from the pixels, and a later frame swaps it in. Drawn again larger, it
    // goes up finer in bands as any zoom does.
    private sealed record CoarserCopy(Entry Entry, int Divisor, int Since, Task<CoarserPixels> Work);

    private sealed record CoarserPixels(byte[] Data, int Width, int Height, bool Opaque, RectF? Band);

    private readonly List<CoarserCopy> _coarser = new();

    /// <summary>Coarser copies of unseen pictures that workers are making now.</summary>
    internal IReadOnlyList<Task> CoarseningWork => _coarser.Select(c => (Task)c.Work).ToList();

    private void MaybeCoarsen(Entry e, EngineTexture texture)
    {
        if (e.Coarsening || e.Next is not null || e.Filled != int.MaxValue || e.Texture is RenderTarget2D || !Live(e)) return;
        int divisor = DivisorFor(texture, WarmScale);
        if (divisor <= e.Divisor) return;
        // Packed: a worker inflates it first, and the next sweep starts the copy.
        if (!texture.ReadyToRead()) return;
        e.Coarsening = true;
        _coarser.Add(new CoarserCopy(e, divisor, _frame, Task.Run(() => Make(texture, divisor))));
    }

    private static CoarserPixels Make(EngineTexture texture, int divisor)
    {
        var upload = new TextureUploader().PrepareRegion(texture, new RectInt(0, 0, texture.Width, texture.Height), divisor);
        var data = upload.Data.AsSpan(0, upload.ByteCount).ToArray();
        bool opaque = AllOpaque(data);
        return new CoarserPixels(data, upload.Width, upload.Height, opaque, opaque ? null : OpaqueInterior.Of(data, upload.Width, upload.Height));
    }

    // Swaps in the coarser copies that are made, unless the picture was drawn or changed copy meanwhile.
    private void TakeCoarser()
    {
        for (int i = _coarser.Count - 1; i >= 0; i--)
        {
            var c = _coarser[i];
            if (!c.Work.IsCompleted) continue;
            _coarser.RemoveAt(i);
            var e = c.Entry;
            e.Coarsening = false;
            if (!c.Work.IsCompletedSuccessfully || e.LastFrame > c.Since || e.Next is not null || !Live(e) || e.Divisor >= c.Divisor) continue;
            if (!e.Owner.TryGetTarget(out var owner) || owner.HostHandle != e) continue;
            var made = c.Work.GetAwaiter().GetResult();
            var gpu = new Texture2D(_device, made.Width, made.Height, false, SurfaceFormat.Color) { Name = owner.Name };
            UploadInto(gpu, new TextureUpload(new RectInt(0, 0, owner.Width, owner.Height), 0, 0, made.Width, made.Height, made.Data, made.Data.Length));
            SwapIn(e, gpu, c.Divisor);
            e.Opaque = made.Opaque;
            CopyDone(e, owner, made.Band);
        }
    }
}
