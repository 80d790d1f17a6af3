using Qinghe.Engine;
using EngineTexture = Qinghe.Engine.Texture2D;

namespace Qinghe.Desktop;

public sealed partial class GpuTextureCache
{
    // A copy's opaque band only lets the kept frame skip what lies under it, so a frame need not wait
    // for it: finding it in a whole picture (a foot's shadow made finer for a zoom: 20 ms) is a worker's
    // job when nobody writes the picture. Until it comes the copy is drawn without a cover.
    private readonly List<(Entry Entry, long Stamp, Task<RectF?> Work)> _bands = new();

    /// <summary>Opaque bands that workers are finding now.</summary>
    internal IReadOnlyList<Task> BandWork => _bands.Select(b => (Task)b.Work).ToList();

    // The band of a copy that is all up: found here, or for a picture nobody writes by a worker in the
    // copy's own rows as they went up (its pixels may be let go once the copy is made).
    private void FinishCopy(Entry e, EngineTexture texture, byte[]? rows = null)
    {
        if (e.Opaque || !texture.MayPack || rows is null)
        {
            CopyDone(e, texture, BandOf(e, texture));
            return;
        }
        CopyDone(e, texture, null);
        FindBandLater(e, rows, e.Texture.Width, e.Texture.Height);
    }

    private void FindBandLater(Entry e, byte[] rgba, int width, int height) =>
        _bands.Add((e, e.Stamp, Task.Run(() => OpaqueInterior.Of(rgba, width, height))));

    // The bands found since the last frame, for copies still as they were.
    private void TakeBands()
    {
        for (int i = _bands.Count - 1; i >= 0; i--)
        {
            var (e, stamp, work) = _bands[i];
            if (!work.IsCompleted) continue;
            _bands.RemoveAt(i);
            if (work.IsCompletedSuccessfully && e.Stamp == stamp && Live(e)) e.OpaqueBand = work.GetAwaiter().GetResult();
        }
    }
}
