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

    /// <summary>The object this behaviour is on; throws once it has been detached.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    /// <summary>The node that places this behaviour's object.</summary>
    public Node Node => SceneObject.Node;
    /// <summary>The run this behaviour belongs to.</summary>
    public Runtime Runtime => SceneObject.Runtime;
    /// <summary>The run's clock (frame time, fixed step, time scale).</summary>
    public Clock Time => Runtime.Clock;
    /// <summary>The run's input state (pointer, touches, keys).</summary>
    public InputState Input => Runtime.Input;
    /// <summary>The run's log.</summary>
    public Log Log => Runtime.Log;
    /// <summary>The name of this behaviour's object.</summary>
    public string Name => SceneObject.Name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool EnableHookCalled { get; private set; }
    /// <summary>True once the behaviour or its object has been destroyed.</summary>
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

    /// <summary>Enabled, not destroyed, and on an object active in the hierarchy: the hooks run only then.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>Creation hook: once, when the behaviour is added (after a template's builder has set its values).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first per-frame hook after the behaviour is first active and enabled.</summary>
    protected virtual void Start() { }
    /// <summary>Every fixed step (0.02 s by default) while active and enabled.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Every frame after all per-frame hooks, timed calls and animation.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Each time the behaviour stops being active and enabled; its routines have stopped.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>The window gained or lost focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The application was paused (lost focus) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is quitting; stored settings are flushed after these hooks.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines and timed calls ----

    /// <summary>Starts a delayed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);
    /// <summary>
    /// Starts <paramref name="body"/> in the handle of <paramref name="finished"/>, a routine of this
    /// behaviour that has ended and whose handle nobody else keeps, so a routine started again and
    /// again (a camera glide on each press) makes no garbage; a new handle when that one cannot be taken.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Routine? finished) => Runtime.Routines.Start(this, body, finished);
    /// <summary>Stops a routine this behaviour started; none is a no-op.</summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) Runtime.Routines.Stop(routine); }
    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string operation, float delay) => Runtime.TimedCalls.Schedule(this, operation, delay, -1);
    /// <summary>Calls the named operation after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float interval) => Runtime.TimedCalls.Schedule(this, operation, delay, interval);
    /// <summary>Cancels the pending calls of the named operation.</summary>
    public void CancelInvoke(string operation) => Runtime.TimedCalls.Cancel(this, operation);
    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.TimedCalls.Cancel(this, null);
    /// <summary>Whether a call of the named operation is pending.</summary>
    public bool IsInvoking(string operation) => Runtime.TimedCalls.IsPending(this, operation);

    // ---- lookups, forwarded to the object ----

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object, or none.</summary>
    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
    /// <summary>Every behaviour of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehavioursInChildren<T>(includeInactive);
    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object or above it.</summary>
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
            try { Awake(); }
            catch (Exception e) { Runtime.Log.Exception(e, $"creation hook of {this}"); }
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

    // The hooks catch here rather than through Runtime.Guard: a method group passed as a delegate is
    // a new object on every call, and these run for every behaviour every frame (and on every
    // activation of a pooled object).
    private void CallEnable()
    {
        EnableHookCalled = true;
        try { OnEnable(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"enable hook of {this}"); }
    }

    private void CallDisable()
    {
        EnableHookCalled = false;
        try { OnDisable(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"disable hook of {this}"); }
    }

    internal void CallStart()
    {
        try { Start(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"first frame hook of {this}"); }
    }

    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"fixed step hook of {this}"); }
    }

    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"frame hook of {this}"); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"late hook of {this}"); }
    }

    internal void CallDestroy()
    {
        if (EnableHookCalled) CallDisable();
        Runtime.Routines.StopAll(this);
        Runtime.TimedCalls.Cancel(this, null);
        if (Awoken) Runtime.Guard(this, "destroy", OnDestroy);
        IsDestroyed = true;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";
}
