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
    private readonly Dictionary<(string Name, int Size), Sprite> _cache = new();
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

    /// <summary>World units per pixel of the SVG's own size.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// The sprite of an SVG by its name under the art folder ("foot/sole_Caucasian"), centred, cached per size.
    /// Its world size is the SVG's own size at <see cref="PixelsPerUnit"/> whatever the raster's pixels.
    /// Never null: a placeholder stands in for a missing or broken file.
    /// </summary>
    public Sprite Load(string name, int? longerSide = null, Vector2? pivot = null)
    {
        int size = longerSide ?? DefaultLongerSide ?? 0;
        string key = name.Replace('\\', '/').Trim('/');
        if (key.StartsWith(ArtFolder + "/", StringComparison.Ordinal)) key = key[(ArtFolder.Length + 1)..];
        if (key.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) key = key[..^4];
        if (_cache.TryGetValue((key, size), out var cached) && pivot is null) return cached;
        var sprite = Make(key, size, pivot);
        if (pivot is null) _cache[(key, size)] = sprite;
        return sprite;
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
