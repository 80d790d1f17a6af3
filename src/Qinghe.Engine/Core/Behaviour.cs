using System.Collections;

namespace Qinghe.Engine;

/// <summary>
/// Game logic attached to a scene object. Hooks run in the frame order of the runtime:
/// creation and enable when the object becomes active, first-frame once before the first
/// per-frame call, then fixed-step, per-frame and late hooks; disable and destroy at the end.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Node Node => SceneObject.Node;
    public Runtime Runtime => SceneObject.Runtime;
    public Clock Time => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public Log Log => Runtime.Log;
    public string Name => SceneObject.Name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool EnableHookCalled { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal HookMask Hooks { get; private set; }

    /// <summary>Whether the per-frame hooks run; routines keep running when this is cleared.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject is null || !SceneObject.ActiveInHierarchy || !Awoken) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines and timed calls ----

    /// <summary>Starts a delayed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine is not null) Runtime.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string operation, float delay) => Runtime.TimedCalls.Schedule(this, operation, delay, -1);
    public void InvokeRepeating(string operation, float delay, float interval) => Runtime.TimedCalls.Schedule(this, operation, delay, interval);
    public void CancelInvoke(string operation) => Runtime.TimedCalls.Cancel(this, operation);
    public void CancelInvoke() => Runtime.TimedCalls.Cancel(this, null);
    public bool IsInvoking(string operation) => Runtime.TimedCalls.IsPending(this, operation);

    // ---- lookups, forwarded to the object ----

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehavioursInChildren<T>(includeInactive);
    public T? GetBehaviourInParent<T>() where T : class => SceneObject.GetBehaviourInParent<T>();

    // ---- engine plumbing ----

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        _sceneObject = owner;
        Hooks = HookMasks.Of(GetType());
    }

    /// <summary>Runs creation and enable when the object is (or becomes) active.</summary>
    internal void HandleActivated()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            if (Runtime.IsDeferringCreation) { Runtime.DeferCreation(this); return; }
            Awoken = true;
            Runtime.Guard(this, "creation", Awake);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled && !EnableHookCalled) CallEnable();
    }

    internal void HandleDeactivated()
    {
        // An inactive object's routines stop; its timed calls stay scheduled.
        Runtime.Routines.StopAll(this);
        if (EnableHookCalled) CallDisable();
    }

    private void CallEnable()
    {
        EnableHookCalled = true;
        Runtime.Guard(this, "enable", OnEnable);
    }

    private void CallDisable()
    {
        EnableHookCalled = false;
        Runtime.Guard(this, "disable", OnDisable);
    }

    internal void CallStart() => Runtime.Guard(this, "first frame", Start);
    internal void CallFixedUpdate() => Runtime.Guard(this, "fixed step", FixedUpdate);
    internal void CallUpdate() => Runtime.Guard(this, "frame", Update);
    internal void CallLateUpdate() => Runtime.Guard(this, "late", LateUpdate);

    internal void CallDestroy()
    {
        if (EnableHookCalled) CallDisable();
        Runtime.Routines.StopAll(this);
        Runtime.TimedCalls.Cancel(this, null);
        if (Awoken) Runtime.Guard(this, "destroy", OnDestroy);
        IsDestroyed = true;
    }

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";
}
