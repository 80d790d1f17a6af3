namespace Qinghe.Engine;

/// <summary>
/// Assets by name: text assets from asset folders (or set in memory), templates built by code,
/// and any other loaded thing (sprites, clips) registered with a loader and cached on first use.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ""];
    private readonly Runtime _runtime;
    private readonly List<string> _roots = new();
    private readonly Dictionary<string, string> _textOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Runtime, SceneObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> _fallbacks = new();
    private Dictionary<string, string>? _byBareName;

    internal ResourceStore(Runtime runtime) => _runtime = runtime;

    /// <summary>The asset folders, in search order.</summary>
    public IReadOnlyList<string> Roots => _roots;
    /// <summary>Every registered template path.</summary>
    public IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Adds a folder that text assets are looked up in (relative path without extension).</summary>
    public void AddRoot(string folder)
    {
        if (!Directory.Exists(folder)) { _runtime.Log.Warning($"Asset folder {folder} does not exist."); return; }
        _roots.Add(Path.GetFullPath(folder));
        _byBareName = null;
    }

    /// <summary>Sets a text asset in memory; it wins over files of the same name.</summary>
    public void SetText(string name, string? text)
    {
        if (text is null) _textOverrides.Remove(name);
        else _textOverrides[name] = text;
    }

    /// <summary>The text asset of that name ("Configs/SDKConfig" or a bare "LevelFootFile"), or null.</summary>
    public string? LoadText(string name)
    {
        if (_textOverrides.TryGetValue(name, out var text)) return text;
        var path = FindFile(name, TextExtensions);
        if (path is null) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"Asset {name} at {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The full path of an asset file by its name and one of the extensions, or null.</summary>
    public string? FindFile(string name, IReadOnlyList<string> extensions)
    {
        string rel = name.Replace('\\', '/').TrimStart('/');
        if (rel.Contains("..", StringComparison.Ordinal)) return null; // names never climb out of the asset folders
        foreach (var root in _roots)
            foreach (var ext in extensions)
            {
                var candidate = Path.Combine(root, rel + ext);
                if (File.Exists(candidate)) return candidate;
            }
        if (rel.Contains('/')) return null;
        var index = _byBareName ??= IndexBareNames();
        foreach (var ext in extensions)
            if (index.TryGetValue(rel + ext, out var found)) return found;
        return null;
    }

    private Dictionary<string, string> IndexBareNames()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in _roots)
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                index.TryAdd(Path.GetFileName(file), file);
            }
        return index;
    }

    // ---- templates ----

    /// <summary>Registers the builder of a template; instantiating the path runs it.</summary>
    public void RegisterTemplate(string path, Func<Runtime, SceneObject> builder) => _templates[path] = builder;
    /// <summary>Whether a template is registered under the path.</summary>
    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>
    /// Builds the template at <paramref name="path"/> under <paramref name="parent"/>. Creation hooks
    /// run after the whole template is built, so they see its values. Returns null (and logs) when
    /// there is no such template.
    /// </summary>
    public SceneObject? Instantiate(string path, Node? parent = null)
    {
        if (!_templates.TryGetValue(path, out var builder))
        {
            _runtime.Log.Error($"No template at \"{path}\".");
            return null;
        }
        SceneObject obj;
        using (_runtime.DeferCreationHooks())
        {
            try { obj = builder(_runtime); }
            catch (Exception e)
            {
                _runtime.Log.Error($"Template \"{path}\" could not be built: {e.GetType().Name}: {e.Message}");
                return null;
            }
            if (parent is not null) obj.Node.SetParent(parent, keepWorldPose: false);
        }
        return obj;
    }

    /// <summary>
    /// Builds the template once and throws it away before any of its hooks run, so that its first
    /// real build finds its code compiled and its layout read. Returns false (and logs) when there is
    /// no such template or it could not be built.
    /// </summary>
    public bool Warm(string path)
    {
        if (!_templates.TryGetValue(path, out var builder))
        {
            _runtime.Log.Error($"No template at \"{path}\" to warm.");
            return false;
        }
        SceneObject? obj = null;
        using (_runtime.DeferCreationHooks())
        {
            try { obj = builder(_runtime); }
            catch (Exception e)
            {
                _runtime.Log.Error($"Template \"{path}\" could not be built: {e.GetType().Name}: {e.Message}");
            }
            // Inactive when the held-back hooks come due: none of them runs.
            obj?.SetActive(false);
        }
        if (obj is not null) _runtime.DestroyNow(obj);
        return obj is not null;
    }

    // ---- other assets ----

    /// <summary>Registers a loader for a named resource of type <typeparamref name="T"/>; it runs on first load.</summary>
    public void Register<T>(string name, Func<T?> loader) where T : class
    {
        _loaders[Key<T>(name)] = loader;
        _loaded.Remove(Key<T>(name));
    }

    /// <summary>Whether a loader is registered for the name and type.</summary>
    public bool Has<T>(string name) where T : class => _loaders.ContainsKey(Key<T>(name));

    /// <summary>Loads assets of type T by name when no loader is registered for that name (sprites from SVG files).</summary>
    public void RegisterFallback<T>(Func<string, T?> loader) where T : class => _fallbacks[typeof(T)] = loader;

    /// <summary>The asset of that type and name, loaded once; null when unknown or its loader fails.</summary>
    public T? Load<T>(string name) where T : class
    {
        string key = Key<T>(name);
        if (_loaded.TryGetValue(key, out var cached)) return cached as T;
        bool byFallback = false;
        if (!_loaders.TryGetValue(key, out var loader))
        {
            if (!_fallbacks.TryGetValue(typeof(T), out var fallback)) return null;
            loader = () => fallback(name);
            byFallback = true;
        }
        object? value;
        try { value = loader(); }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"loading {typeof(T).Name} \"{name}\"");
            value = null;
        }
        // A fallback keeps its own cache (sprites let go of pictures no scene shows any more).
        if (!byFallback || value is null) _loaded[key] = value;
        return value as T;
    }

    /// <summary>The names of the registered resources of type <typeparamref name="T"/>.</summary>
    public IEnumerable<string> Names<T>() where T : class
    {
        string prefix = typeof(T).FullName + ":";
        return _loaders.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Select(k => k[prefix.Length..]);
    }

    private static string Key<T>(string name) => typeof(T).FullName + ":" + name;
}
