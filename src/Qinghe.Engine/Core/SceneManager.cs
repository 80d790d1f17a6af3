namespace Qinghe.Engine;

/// <summary>Scenes by name. Loading one destroys every object that is not marked to survive loads.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(runtime, "");
        SurviveScene = new Scene(runtime, "SurviveLoads");
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects marked to survive loads.</summary>
    public Scene SurviveScene { get; }
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public SceneLoad LoadScene(string name) => Queue(name, immediate: true);

    /// <summary>Loads a scene over the coming frames; yield the result in a routine to wait for it.</summary>
    public SceneLoad LoadSceneAsync(string name) => Queue(name, immediate: false);

    /// <summary>Marks a root object (and everything beneath it) to survive scene loads.</summary>
    public void MarkSurviveLoad(SceneObject obj)
    {
        var root = obj.Node.Root.SceneObject;
        if (root != obj) _runtime.Log.Warning($"'{obj.Name}' is not a root object; its root '{root.Name}' survives loads instead.");
        if (root.Scene == SurviveScene) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(SurviveScene);
        SurviveScene.AddRoot(root);
    }

    /// <summary>Builds a scene at once, for start-up and tests.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) { _runtime.Log.Error($"Scene \"{name}\" is not registered."); return; }
        foreach (var root in ActiveScene.Roots.ToArray()) _runtime.DestroyNow(root);
        ActiveScene = new Scene(_runtime, name);
        LoadCount++;
        using (_runtime.DeferCreationHooks()) builder(_runtime);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private SceneLoad Queue(string name, bool immediate)
    {
        var load = new SceneLoad(name, immediate ? 0 : 1);
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Error($"Scene \"{name}\" is not registered.");
            load.Complete();
            return load;
        }
        _pending = load;
        return load;
    }

    /// <summary>Called at the end of every frame.</summary>
    internal void ProcessPending()
    {
        var load = _pending;
        if (load is null) return;
        if (load.FramesToWait > 0) { load.FramesToWait--; load.Progress = 0.9f; return; }
        if (!load.AllowSceneActivation) { load.Progress = 0.9f; return; }
        _pending = null;
        LoadNow(load.SceneName);
        load.Complete();
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad : IRoutineCondition
{
    internal SceneLoad(string name, int framesToWait)
    {
        SceneName = name;
        FramesToWait = framesToWait;
    }

    public string SceneName { get; }
    internal int FramesToWait { get; set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>Cleared, the load stops at 0.9 until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool KeepWaiting => !IsDone;

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
