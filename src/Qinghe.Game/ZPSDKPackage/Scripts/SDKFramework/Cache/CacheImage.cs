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
        bool plain = id.Length is > 0 and <= 100 && id[0] != '.' && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
        if (plain && !id.Contains("..", StringComparison.Ordinal)) return id;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return "id_" + Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    private IEnumerator LoadLocalTexture(string identifyId)
    {
        string file = CachedFilePath(identifyId);
        var read = Fetch.Start(() => File.ReadAllBytes(file));
        yield return new WaitUntil(() => read.Done);
        cacheEvent?.Invoke(Decode(read.Bytes, identifyId) ?? FailedTexture());
    }

    private IEnumerator LoadNetWorkTexture(string url, string identifyId)
    {
        var runtime = mono?.Runtime ?? Runtime.Current;
        if (runtime is null) yield break;
        var download = Fetch.Download(url);
        yield return new WaitUntil(() => download.Done);

        var texture = download.Error is null ? Decode(download.Bytes, identifyId) : null;
        string? error = download.Error ?? (texture is null ? "the reply is not a picture" : null);
        string file = CachedFilePath(identifyId);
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
        try
        {
            runtime.Log.Info("网络连接: 局域网");
            AtomicFile.WriteAllBytes(file, PngFiles.EncodePng(texture!));
            cacheEvent?.Invoke(texture!);
        }
        catch (Exception)
        {
            runtime.Log.Error("1111");
        }
    }

    private static Texture2D? Decode(byte[]? bytes, string id)
    {
        if (bytes is null) return null;
        try { return PngFiles.Decode(bytes, id); }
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

    /// <summary>Bytes fetched on a worker thread.</summary>
    private sealed class Fetch
    {
        private volatile bool _done;
        public bool Done => _done;
        public byte[]? Bytes { get; private set; }
        public string? Error { get; private set; }

        public static Fetch Start(Func<byte[]> read)
        {
            var f = new Fetch();
            new Thread(() =>
            {
                try { f.Bytes = read(); }
                catch (Exception e) { f.Error = e.Message; }
                f._done = true;
            }) { IsBackground = true, Name = "image fetch" }.Start();
            return f;
        }

        public static Fetch Download(string url)
        {
            // Network pictures come from web addresses only, never local files.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return new Fetch { Error = $"\"{url}\" is not an http or https address", _done = true };
            return Start(() => HttpUtils.DownloadBytes(uri, MaxDownloadBytes));
        }
    }
}
