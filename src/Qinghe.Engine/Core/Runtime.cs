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

    /// <summary>A run set up from <paramref name="options"/>; it becomes the current runtime of the calling flow of work.</summary>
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

    /// <summary>How the run was set up.</summary>
    public RuntimeOptions Options { get; }
    /// <summary>Frame time, fixed steps, time scale and the injected wall clock.</summary>
    public Clock Clock { get; }
    /// <summary>The run's seeded source of chance.</summary>
    public RandomSource Random { get; }
    /// <summary>The pointer, touches and keys of the current frame.</summary>
    public InputState Input { get; }
    /// <summary>The run's log.</summary>
    public Log Log { get; }
    /// <summary>The player's stored settings.</summary>
    public StoredSettings Settings { get; }
    /// <summary>Text assets, sprites, sounds and templates by name.</summary>
    public ResourceStore Resources { get; }
    /// <summary>The active scene, scene builders and loads.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Delayed routines of every behaviour.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>Timed calls by name (Invoke and InvokeRepeating).</summary>
    public TimedCalls TimedCalls { get; }
    /// <summary>Work posted from other threads, run at the start of the next frame.</summary>
    public MainLoopQueue MainThread { get; }
    /// <summary>The device: its identifier, language and platform.</summary>
    public DeviceInfo Device { get; }
    /// <summary>True for a run without a window: nothing is drawn on a GPU or heard.</summary>
    public bool IsHeadless => Options.Headless;

    /// <summary>The player's data folder; without one, a temporary folder of this run.</summary>
    public string PersistentDataPath => Options.DataFolder ?? (_tempFolder ??= Directory.CreateTempSubdirectory("qinghe-").FullName);
    /// <summary>The folder of the read-only assets shipped beside the binaries.</summary>
    public string StreamingAssetsPath => Options.StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "GameAssets", "StreamingAssets");

    /// <summary>Whether the window has the focus.</summary>
    public bool IsFocused { get; private set; } = true;
    /// <summary>True once <see cref="Quit"/> was called; the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Raised once when a quit is requested.</summary>
    public event Action? QuitRequestedChanged;

    // ---- engine services (renderer, audio, tweens, ...) ----

    /// <summary>Sets the run's service of type <typeparamref name="T"/> (renderer, audio, haptics, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    /// <summary>The run's service of type <typeparamref name="T"/>, or none.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    /// <summary>The run's service of type <typeparamref name="T"/>; throws naming it when there is none.</summary>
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

    /// <summary>Asks the host to close after this frame.</summary>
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

    /// <summary>Flushes the settings, closes the log and forgets the run's per-runtime values.</summary>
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
