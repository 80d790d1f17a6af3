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

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects marked to survive loads.</summary>
    public Scene SurviveScene { get; }
    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the builder of a scene by name.</summary>
    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;
    /// <summary>Whether a scene of that name is registered.</summary>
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

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }
    internal int FramesToWait { get; set; }
    /// <summary>From 0 to 1; holds at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }
    /// <summary>True once the scene is built and active.</summary>
    public bool IsDone { get; private set; }
    /// <summary>Cleared, the load stops at 0.9 until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>True until the load is done (a routine waiting for the load yields this).</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the load is done.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
