using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Xml;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Objects as JSON files in the player's data folder, and pictures and XML from the game's folders.</summary>
public static class LoadUtility
{
    // Field-based, like the records of the game: public fields are written, properties too.
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };
    private static readonly UTF8Encoding Utf8 = new(false);

    private static string DataFolder => Runtime.Current?.PersistentDataPath
        ?? throw new InvalidOperationException("The data folder needs a running game.");

    /// <summary>The file of a type's record: its type name and ".Json" in the data folder.</summary>
    public static string PathOf<T>() => Path.Combine(DataFolder, typeof(T).Name + ".Json");

    public static void WriteJson<T>(T data) => WriteJson(data, PathOf<T>());

    public static T? ReadJson<T>() => ReadJson<T>(PathOf<T>());

    public static void WriteJson<T>(T data, string path) =>
        AtomicFile.WriteAllBytes(path, Utf8.GetBytes(JsonSerializer.Serialize(data, Options)));

    /// <summary>The record in the file; default when there is no file. A broken file raises with its name.</summary>
    public static T? ReadJson<T>(string path)
    {
        if (!File.Exists(path)) return default;
        string text = File.ReadAllText(path, Encoding.UTF8);
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{path} is not a valid {typeof(T).Name}: {e.Message}", e); }
    }

    public static string WriteJson<TKey, TValue>(Serialization<TKey, TValue> data, string path) where TKey : notnull
    {
        string text = JsonSerializer.Serialize(data, Options);
        AtomicFile.WriteAllBytes(path, Utf8.GetBytes(text));
        return text;
    }

    public static Dictionary<TKey, TValue>? ReadJson<TKey, TValue>(string path) where TKey : notnull =>
        ReadJson<Serialization<TKey, TValue>>(path)?.ToDictionary();

    public static void DirectorJson(string path) => File.Delete(path);

    /// <summary>A picture file as a sprite pivoted at its centre; nothing while "CusPNG" holds no PNG.</summary>
    public static Sprite? ReadSprite(string path)
    {
        string folder = Path.Combine(DataFolder, "CusPNG");
        if (!Directory.Exists(folder) || !Directory.EnumerateFiles(folder, "*.png").Any()) return null;
        var texture = PngFiles.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        return texture is null ? null : new Sprite(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Makes the folder path + FolderName (no separator added) when missing, and returns it.</summary>
    public static string CreateFolder(string path, string FolderName)
    {
        string folder = path + FolderName;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>An XML file of the streaming assets folder.</summary>
    public static XmlDocument GetXMLInStreaming(string name)
    {
        string root = Runtime.Current?.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "GameAssets", "StreamingAssets");
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(Path.Combine(root, name), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        doc.Load(reader);
        return doc;
    }
}
