using System.Collections;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Pictures from addresses (avatars and the like), kept as PNG files in the player's data folder
/// under a caller's id and handed to one shared callback; a failed download falls back on the copy.
/// </summary>
public sealed class CacheImage
{
    private static CacheImage? instences { get => _instencesSlot.Value; set => _instencesSlot.Value = value; }
    private static readonly RuntimeSlot<CacheImage?> _instencesSlot = new();
    public static Action<Texture2D>? cacheEvent { get => _cacheEventSlot.Value; set => _cacheEventSlot.Value = value; }
    private static readonly RuntimeSlot<Action<Texture2D>?> _cacheEventSlot = new();
    public static Behaviour? mono { get => _monoSlot.Value; set => _monoSlot.Value = value; }
    private static readonly RuntimeSlot<Behaviour?> _monoSlot = new();

    /// <summary>Whether the machine has any network connection (tests replace it).</summary>
    public static Func<bool> NetworkAvailable { get => _networkAvailableSlot.Value; set => _networkAvailableSlot.Value = value; }
    private static readonly RuntimeSlot<Func<bool>> _networkAvailableSlot = new(() => NetworkInterface.GetIsNetworkAvailable);
    /// <summary>Downloads longer than this are refused.</summary>
    public const int MaxDownloadBytes = 16 << 20;
    /// <summary>Pictures of more pixels than this are refused before they are decoded: a small file of a
    /// huge, plain picture would otherwise take hundreds of megabytes (4 bytes a pixel).</summary>
    public const int MaxPixels = 2048 * 2048;

    public readonly string name = "{0}.png";

    /// <summary>The persistent data folder of the run the routines belong to.</summary>
    public string path => (mono is { } m ? m.Runtime : Runtime.Current)?.PersistentDataPath ?? "";

    private CacheImage() { }

    public static CacheImage Cache(Behaviour mb, Action<Texture2D> callback)
    {
        cacheEvent = callback;
        mono = mb;
        return instences ??= new CacheImage();
    }

    public void DownLoad(string url, string identifyId)
    {
        if (mono is null || mono.IsDestroyed) return;
        mono.StartRoutine(SelectLoadTexture(url, identifyId));
    }

    public IEnumerator SelectLoadTexture(string url, string identifyId) =>
        string.IsNullOrEmpty(url) ? LoadLocalTexture(identifyId) : LoadNetWorkTexture(url, identifyId);

    public IEnumerator LoadTexture(string url, string identifyId)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        yield return File.Exists(CachedFilePath(identifyId)) ? LoadLocalTexture(identifyId) : LoadNetWorkTexture(url, identifyId);
    }

    /// <summary>
    /// The cached file of an id. Ids that are plain names are used as they are; anything that could
    /// name another place (separators, "..", odd characters) is replaced by its hash, so every id
    /// stays inside the data folder.
    /// </summary>
    public string CachedFilePath(string identifyId) => Path.Combine(path, string.Format(name, SafeFileId(identifyId)));

    public static string SafeFileId(string? identifyId)
    {
        string id = identifyId ?? "";
        bool plain = id.Length is > 0 and <= 100 && id[0] != '.' && id[^1] != '.'
            && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            && !id.Contains("..", StringComparison.Ordinal) && !IsReservedDeviceName(id);
        if (plain) return id;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return "id_" + Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    // Windows opens a device, not a file, for these names whatever the extension ("nul.png", "aux.txt.png").
    private static bool IsReservedDeviceName(string id)
    {
        string stem = id.Split('.')[0].ToUpperInvariant();
        return stem is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(stem[3]));
    }

    private IEnumerator LoadLocalTexture(string identifyId)
    {
        string file = CachedFilePath(identifyId);
        var read = Fetch.Start(() => File.ReadAllBytes(file), identifyId, keepAs: null);
        yield return new WaitUntil(() => read.Done);
        cacheEvent?.Invoke(read.Texture ?? FailedTexture());
    }

    private IEnumerator LoadNetWorkTexture(string url, string identifyId)
    {
        var runtime = mono?.Runtime ?? Runtime.Current;
        if (runtime is null) yield break;
        string file = CachedFilePath(identifyId);
        // Download, decode, encode and write all happen on the worker; the main loop only hands over.
        var download = Fetch.Download(url, identifyId, file);
        yield return new WaitUntil(() => download.Done);

        string? error = download.Error ?? (download.Texture is null ? "the reply is not a picture" : null);
        if (error is not null)
        {
            if (File.Exists(file))
            {
                runtime.Log.Info(string.Format("Failed to load image: {0}, {1}", url, error));
                yield return LoadLocalTexture(identifyId);
                yield break;
            }
            if (!NetworkAvailable()) yield break;
            // Nothing to keep: the failed picture is not written over the cache.
            runtime.Log.Info(string.Format("Failed to load image: {0}, {1}", url, error));
            cacheEvent?.Invoke(FailedTexture());
            yield break;
        }
        runtime.Log.Info("网络连接: 局域网");
        if (download.KeepError is not null)
        {
            runtime.Log.Error("1111");
            yield break;
        }
        cacheEvent?.Invoke(download.Texture!);
    }

    /// <summary>The picture in the bytes, refused (null, with the reason) when it is not one or holds more than <see cref="MaxPixels"/>.</summary>
    internal static Texture2D? Decode(byte[]? bytes, string id, out string? error)
    {
        error = null;
        if (bytes is null) return null;
        try
        {
            if (PngFiles.ReadSize(bytes) is { } size && (long)size.Width * size.Height > MaxPixels)
            {
                error = $"the picture is {size.Width} x {size.Height} pixels, more than the {MaxPixels} the cache takes";
                return null;
            }
            return PngFiles.Decode(bytes, id);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    // What a failed request holds: a small grey picture, so a caller always gets something to show.
    private static Texture2D FailedTexture()
    {
        var t = new Texture2D(8, 8, "(failed request)");
        t.Pixels.Fill(new Color32(128, 128, 128, 255));
        t.Apply();
        return t;
    }

    /// <summary>A picture fetched and decoded on a worker thread, and kept as PNG there when asked.</summary>
    private sealed class Fetch
    {
        private volatile bool _done;
        public bool Done => _done;
        public Texture2D? Texture { get; private set; }
        public string? Error { get; private set; }
        /// <summary>Why the picture could not be kept in the cache file.</summary>
        public string? KeepError { get; private set; }

        public static Fetch Start(Func<byte[]> read, string id, string? keepAs)
        {
            var f = new Fetch();
            new Thread(() =>
            {
                try
                {
                    f.Texture = Decode(read(), id, out string? refused);
                    f.Error = refused;
                    if (f.Texture is not null && keepAs is not null)
                    {
                        try { AtomicFile.WriteAllBytes(keepAs, PngFiles.EncodePng(f.Texture)); }
                        catch (Exception e) { f.KeepError = e.Message; }
                    }
                }
                catch (Exception e) { f.Error = e.Message; }
                f._done = true;
            }) { IsBackground = true, Name = "image fetch" }.Start();
            return f;
        }

        public static Fetch Download(string url, string id, string keepAs)
        {
            // Network pictures come from web addresses only, never local files.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return new Fetch { Error = $"\"{url}\" is not an http or https address", _done = true };
            return Start(() => HttpUtils.DownloadBytes(uri, MaxDownloadBytes), id, keepAs);
        }
    }
}
