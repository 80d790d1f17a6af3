namespace Qinghe.Engine;

/// <summary>Points of the frame where engine systems (physics, animation, drawing) plug in.</summary>
public enum SystemPhase
{
    /// <summary>After each fixed step's hooks and routines: trigger contacts.</summary>
    FixedStep,
    /// <summary>Once a frame after the fixed steps, before first-frame hooks: mouse presses on colliders.</summary>
    PointerEvents,
    /// <summary>After timed calls: tweens and animators advance.</summary>
    Animate,
    /// <summary>After late hooks: drawing and captures.</summary>
    Render,
}

/// <summary>
/// One running game: its clock, chance, input, settings, resources, scenes and every live object,
/// stepped one frame at a time by a host (the window or the headless host).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // The runtime of this flow of work: the window's loop, a test, and the tasks and threads they
    // start. Runs side by side in one process (tests) never see each other's.
    private static readonly AsyncLocal<Runtime?> _currentInFlow = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<object, object> _slots = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<(SystemPhase Phase, Action Run)> _systems = new();
    private string? _tempFolder;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Current = this;
        Log = new Log { WriteToConsole = Options.LogToConsole };
        Clock = new Clock(Options.RealTime, Options.Now);
        Log.SetFrameSource(() => Clock.FrameCount);
        Random = new RandomSource(Options.Seed);
        Input = new InputState(() => Clock.UnscaledDeltaTime);
        MainThread = new MainLoopQueue(Log);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCalls(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this);
        foreach (var root in Options.AssetRoots) Resources.AddRoot(root);

        if (Options.DataFolder is not null)
        {
            // The hosts check the folder before they start; a folder that still cannot be made leaves
            // the settings failing to save (with a message), not a crash.
            try { Directory.CreateDirectory(Options.DataFolder); }
            catch (Exception e) when (StoredSettings.IsFileError(e)) { Log.Error($"The data folder {Options.DataFolder} could not be made: {e.Message}"); }
            if (Options.LogToFile) Log.OpenFile(Path.Combine(Options.DataFolder, "logs", "qinghe.log"));
        }
        Settings = new StoredSettings(Options.DataFolder is null ? null : Path.Combine(Options.DataFolder, "settings.json"), Log, () => Clock.RealTimeSinceStartup);
        Device = new DeviceInfo(Options.DataFolder, Log, Options.Language);
    }

    /// <summary>The runtime the main loop is running: the one created or stepped last in this flow of
    /// work (the calling code and the tasks and threads it started), so tests running side by side each
    /// see their own; none in a flow that has made or stepped none.</summary>
    public static Runtime? Current
    {
        get => _currentInFlow.Value;
        private set => _currentInFlow.Value = value;
    }

    /// <summary>Makes this runtime the current one of the calling flow of work, as creating or stepping it does.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>The box of a <see cref="RuntimeSlot{T}"/> in this runtime, made on first use.</summary>
    internal object SlotBox(object slot, Func<object, object> make) => _slots.GetOrAdd(slot, make);

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public StoredSettings Settings { get; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TimedCalls TimedCalls { get; }
    public MainLoopQueue MainThread { get; }
    public DeviceInfo Device { get; }
    public bool IsHeadless => Options.Headless;

    /// <summary>The player's data folder; without one, a temporary folder of this run.</summary>
    public string PersistentDataPath => Options.DataFolder ?? (_tempFolder ??= Directory.CreateTempSubdirectory("qinghe-").FullName);
    public string StreamingAssetsPath => Options.StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "GameAssets", "StreamingAssets");

    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public event Action? QuitRequestedChanged;

    // ---- engine services (renderer, audio, tweens, ...) ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service in this runtime.");

    /// <summary>Adds an engine system that runs at its point of every frame, in the order added.</summary>
    public void AddSystem(SystemPhase phase, Action run) => _systems.Add((phase, run));

    private void RunSystems(SystemPhase phase)
    {
        foreach (var (p, run) in _systems)
        {
            if (p != phase) continue;
            try { run(); }
            catch (Exception e) { Log.Exception(e, $"engine system ({phase})"); }
        }
    }

    // ---- application ----

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application quit requested.");
        QuitRequestedChanged?.Invoke();
    }

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) Input.CancelPointer();
        foreach (var b in SnapshotBehaviours())
            if (b.IsActiveAndEnabled) Guard(b, "focus", () => b.OnApplicationFocus(focused));
        foreach (var b in SnapshotBehaviours())
            if (b.IsActiveAndEnabled) Guard(b, "pause", () => b.OnApplicationPause(!focused));
    }

    /// <summary>Ends the run: quit hooks, then settings to disk.</summary>
    public void Shutdown()
    {
        foreach (var b in SnapshotBehaviours())
            if (b.IsActiveAndEnabled) Guard(b, "quit", b.OnApplicationQuit);
        Settings.Flush(lastChance: true);
    }

    public void Dispose()
    {
        Settings.Flush(lastChance: true);
        Log.Dispose();
        _slots.Clear();
        if (_currentInFlow.Value == this) _currentInFlow.Value = null;
    }

    internal void Guard(Behaviour b, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"{hook} hook of {b}"); }
    }
}
