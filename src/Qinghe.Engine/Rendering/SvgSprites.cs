using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Sprites by name from the SVG files under the asset folders' "Art" folder:
/// <c>Resources.Load&lt;Sprite&gt;("foot/sole_Caucasian")</c> rasterises "Art/foot/sole_Caucasian.svg" once.
/// A missing or broken file logs one error naming it and gives a visible placeholder.
/// </summary>
public sealed class SvgSprites
{
    private static readonly string[] SvgExtension = [".svg"];
    private readonly Runtime _runtime;
    // Weak: a picture no scene object holds any more (last level's foot) is let go; the process-wide
    // raster cache keeps the recent ones for a quick return. Placeholders stay, so a missing file
    // is reported once.
    private readonly Dictionary<(string Name, int Size), WeakReference<Sprite>> _cache = new();
    private readonly Dictionary<(string Name, int Size), Sprite> _placeholders = new();
    private int _nextSweep = 64;
    private Texture2D? _placeholderTexture;

    private SvgSprites(Runtime runtime) => _runtime = runtime;

    /// <summary>Installs (once) the sprite loader into the runtime's resources.</summary>
    public static SvgSprites Install(Runtime runtime)
    {
        if (runtime.GetService<SvgSprites>() is { } existing) return existing;
        var sprites = new SvgSprites(runtime);
        runtime.SetService(sprites);
        runtime.Resources.RegisterFallback<Sprite>(name => sprites.Load(name));
        return sprites;
    }

    /// <summary>The run's SVG sprite loader, installed on first use.</summary>
    public static SvgSprites Of(Runtime runtime) => runtime.GetService<SvgSprites>() ?? Install(runtime);

    /// <summary>The folder under each asset root that holds the art.</summary>
    public string ArtFolder { get; set; } = "Art";

    /// <summary>Pixels on the longer side when a load names none; null rasterises at the SVG's own size.</summary>
    public int? DefaultLongerSide { get; set; }

    /// <summary>While set, every name loaded is added to it, so a builder can learn which pictures it
    /// uses and have them made ahead the next time.</summary>
    public ISet<string>? LoadedNames { get; set; }

    private readonly List<(string Folder, int Side)> _folderSides = new();

    /// <summary>Pictures under <paramref name="folder"/> ("box/") are rasterised with at most this many pixels on
    /// their longer side when a load names no size: art never shown as large as its own size.</summary>
    public void LimitLongerSide(string folder, int side)
    {
        string prefix = folder.TrimEnd('/') + "/";
        _folderSides.RemoveAll(f => f.Folder == prefix);
        _folderSides.Add((prefix, side));
    }

    // The size a load of this name makes when it names none (0: the SVG's own size).
    private int SizeOf(string key, int? longerSide)
    {
        if (longerSide is int asked) return asked;
        foreach (var (folder, side) in _folderSides)
            if (key.StartsWith(folder, StringComparison.Ordinal)) return DefaultLongerSide is int d && d < side ? d : side;
        return DefaultLongerSide ?? 0;
    }

    /// <summary>World units per pixel of the SVG's own size.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// The sprite of an SVG by its name under the art folder ("foot/sole_Caucasian"), centred, cached per size.
    /// Its world size is the SVG's own size at <see cref="PixelsPerUnit"/> whatever the raster's pixels.
    /// Never null: a placeholder stands in for a missing or broken file.
    /// </summary>
    public Sprite Load(string name, int? longerSide = null, Vector2? pivot = null)
    {
        string key = KeyOf(name);
        int size = SizeOf(key, longerSide);
        LoadedNames?.Add(key);
        if (pivot is null)
        {
            if (_placeholders.TryGetValue((key, size), out var placeholder)) return placeholder;
            if (_cache.TryGetValue((key, size), out var weak) && weak.TryGetTarget(out var cached)) return cached;
        }
        var sprite = Make(key, size, pivot);
        if (pivot is null)
        {
            if (ReferenceEquals(sprite.Texture, _placeholderTexture)) _placeholders[(key, size)] = sprite;
            else
            {
                if (_cache.Count >= _nextSweep)
                {
                    DropCollected();
                    _nextSweep = Math.Max(64, _cache.Count * 2);
                }
                _cache[(key, size)] = new WeakReference<Sprite>(sprite);
            }
        }
        return sprite;
    }

    private void DropCollected()
    {
        List<(string, int)>? gone = null;
        foreach (var (k, w) in _cache)
            if (!w.TryGetTarget(out _)) (gone ??= new()).Add(k);
        if (gone is not null) foreach (var k in gone) _cache.Remove(k);
    }

    /// <summary>
    /// Rasterises pictures on worker threads, several at once, so that loading them later finds
    /// them ready (a level's foot behind the curtain). A load of a picture still being made waits
    /// for it rather than making it twice. The pictures are kept until the next prefetch; faults are
    /// left for the load to report. With <paramref name="forReading"/> the workers also inflate the packed
    /// pictures among them that the game is likely to read (a level's build copies a foot's pictures to
    /// paint them), so no build step waits on an inflation; without it they stay packed until a host
    /// draws them (a start-up's pictures, mostly only drawn).
    /// </summary>
    public Task Prefetch(IEnumerable<string> names, int? longerSide = null, bool forReading = true)
    {
        if (MakeAhead(names, longerSide, _prefetched?.Textures, forReading, packed: !forReading) is not { } made) return Task.CompletedTask;
        _prefetched = made;
        return made.Work;
    }

    /// <summary>As <see cref="Prefetch"/> for pictures a screen built now shows later (the tool box's), kept
    /// beside the last prefetch's until the next call; a host gets both ready (see <see cref="ToWarm"/>).</summary>
    public Task PrefetchShown(IEnumerable<string> names, int? longerSide = null)
    {
        // Not packed: a screen built now may show them before the host has warmed them all.
        var made = MakeAhead(names, longerSide, _shown?.Textures, forReading: false, packed: false);
        _shown = made;
        return made?.Work ?? Task.CompletedTask;
    }

    private (Task Work, Texture2D?[] Textures)? MakeAhead(IEnumerable<string> names, int? longerSide, Texture2D?[]? earlier, bool forReading, bool packed)
    {
        var files = new List<(string Path, int Size)>();
        List<Texture2D>? loaded = null;
        foreach (var name in names)
        {
            string key = KeyOf(name);
            int size = SizeOf(key, longerSide);
            if (_cache.TryGetValue((key, size), out var weak) && weak.TryGetTarget(out var sprite))
            {
                if (forReading && sprite.Texture.IsPacked) (loaded ??= new()).Add(sprite.Texture);
                continue;
            }
            if (FindFile(key) is { } path && !files.Contains((path, size))) files.Add((path, size));
        }
        if (files.Count == 0 && loaded is null) return null;
        var kept = new Texture2D?[files.Count];
        // The pictures of the prefetch before (earlier) stay held until this one has taken what it shares
        // with them from the raster cache; let go at once, a collection in between would make them again.
        // Half the processors at most: the game's other workers (music, photos) keep theirs.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        var work = Task.Run(() =>
        {
            Parallel.For(0, files.Count, parallel, i =>
            {
                try
                {
                    kept[i] = SvgRaster.RasterizeFile(files[i].Path, files[i].Size > 0 ? files[i].Size : null, out _, packed && RasterPacker.Enabled);
                    if (forReading) kept[i]!.InflateForReaders();
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { }
            });
            if (loaded is not null) Parallel.ForEach(loaded, parallel, t => t.InflateForReaders());
            GC.KeepAlive(earlier);
        });
        return (work, kept);
    }

    // The last prefetch's pictures, held so the cache cannot let them go before they are loaded; and
    // the last screen's made ahead.
    private (Task Work, Texture2D?[] Textures)? _prefetched, _shown;
    private (Texture2D?[]? A, Texture2D?[]? B, Texture2D?[] Both)? _joined;

    /// <summary>The pictures of the last prefetch and of the last <see cref="PrefetchShown"/> that are done,
    /// one list (the same list until either changes): a host gets them ready ahead of their first frame.</summary>
    public IReadOnlyList<Texture2D?>? ToWarm
    {
        get
        {
            var a = _prefetched is { Work.IsCompletedSuccessfully: true } p ? p.Textures : null;
            var b = _shown is { Work.IsCompletedSuccessfully: true } s ? s.Textures : null;
            if (a is null || b is null) return a ?? b;
            if (_joined is not { } j || !ReferenceEquals(j.A, a) || !ReferenceEquals(j.B, b)) _joined = (a, b, [.. a, .. b]);
            return _joined.Value.Both;
        }
    }

    /// <summary>The last prefetch's pictures once it is done (null while it runs; a picture that failed is
    /// null): a host may get them ready for drawing ahead of their first frame.</summary>
    public IReadOnlyList<Texture2D?>? LastPrefetched => _prefetched is { Work.IsCompletedSuccessfully: true } p ? p.Textures : null;

    /// <summary>The last prefetch's work (done when nothing is pending).</summary>
    public Task LastPrefetch => _prefetched?.Work ?? Task.CompletedTask;

    private string KeyOf(string name)
    {
        string key = name.Replace('\\', '/').Trim('/');
        if (key.StartsWith(ArtFolder + "/", StringComparison.Ordinal)) key = key[(ArtFolder.Length + 1)..];
        if (key.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) key = key[..^4];
        return key;
    }

    /// <summary>The file an art name resolves to, or null.</summary>
    public string? FindFile(string name) => _runtime.Resources.FindFile(ArtFolder + "/" + name, SvgExtension);

    /// <summary>The picture shown for art that could not be loaded: a magenta and white check.</summary>
    public Texture2D PlaceholderTexture => _placeholderTexture ??= MakePlaceholder();

    private Sprite Make(string name, int size, Vector2? pivot)
    {
        var path = FindFile(name);
        if (path is null)
        {
            _runtime.Log.Error($"Sprite \"{name}\": no file {ArtFolder}/{name}.svg in the asset folders ({string.Join(", ", _runtime.Resources.Roots)}); a placeholder is shown.");
            return new Sprite(PlaceholderTexture, pivot: pivot, pixelsPerUnit: PixelsPerUnit, name: name);
        }
        try
        {
            var texture = SvgRaster.RasterizeFile(path, size > 0 ? size : null, out var own);
            texture.Name = name;
            float ppu = PixelsPerUnit * texture.Width / MathF.Max(1f, own.Width);
            return new Sprite(texture, pivot: pivot, pixelsPerUnit: ppu, name: name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"Sprite \"{name}\": {e.Message}; a placeholder is shown.");
            return new Sprite(PlaceholderTexture, pivot: pivot, pixelsPerUnit: PixelsPerUnit, name: name);
        }
    }

    private static Texture2D MakePlaceholder()
    {
        const int n = 64, cell = 8;
        var t = new Texture2D(n, n, "placeholder") { FilterMode = FilterMode.Point };
        var magenta = new Color32(255, 0, 255, 255);
        var white = new Color32(255, 255, 255, 255);
        var px = t.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                px[y * n + x] = ((x / cell) + (y / cell)) % 2 == 0 ? magenta : white;
        t.ApplyAll();
        return t;
    }
}
