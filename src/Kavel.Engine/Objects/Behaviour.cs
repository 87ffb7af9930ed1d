using System.Collections;

namespace Kavel.Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle callbacks. Each callback is optional; the engine
/// calls only those a type overrides, and always the most-derived one. The order, once per object:
/// Awake (creation; at the first activation for an inactive object) → OnEnable → Start (next first-frame
/// pass) → FixedUpdate / Update / LateUpdate each step or frame → OnDisable → OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Sets the flag without callbacks, for a component not yet attached (copies).</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.activeInHierarchy;

    // ---- callbacks (override what the component needs) -------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    /// <summary>A trigger contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>A particle of a system on this object touched a collider of <paramref name="other"/>.</summary>
    protected virtual void OnParticleCollision(GameObject other) { }
    /// <summary>A scene finished loading; only components on objects kept across that load receive it.</summary>
    protected virtual void OnSceneLoaded(string sceneName) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnPointerEnter() { }
    protected virtual void OnPointerExit() { }
    protected virtual void OnPointerDown() { }


    // The engine calls the callbacks through these, so overrides stay plainly protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallOnParticleCollision(GameObject other) => OnParticleCollision(other);
    internal void CallOnSceneLoaded(string sceneName) => OnSceneLoaded(sceneName);
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnPointerEnter() => OnPointerEnter();
    internal void CallOnPointerExit() => OnPointerExit();
    internal void CallOnPointerDown() => OnPointerDown();

    /// <summary>
    /// Lets the component take its first frame again: its Start runs at the next start pass once it is
    /// enabled and active, as a fresh copy's would. For a kept copy that is used again instead of a new one.
    /// </summary>
    public void StartAgain()
    {
        if (destroyed) return;
        started = false;
        if (enableCalled) World.QueueStart(this);
    }

    // ---- routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Routines.Start(this, body, null);

    /// <summary>Starts the routine method of that name (no parameter, or one taking <paramref name="argument"/>).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) => Routines.StartByName(this, methodName, argument);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, without giving a handle: it can be
    /// stopped only with the others of its component, and its record is reused once it is done.
    /// </summary>
    public void RunRoutine(IEnumerator body) => Routines.Run(this, body);

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    /// <summary>Stops every routine started on this component under that method name.</summary>
    public void StopRoutines(string methodName) => Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- timed calls by name ----------------------------------------------------------------

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => TimedCalls.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float period) => TimedCalls.Schedule(this, methodName, delay, period);

    /// <summary>Cancels every pending call of that name on this component, repetitions included.</summary>
    public void CancelInvoke(string methodName) => TimedCalls.Cancel(this, methodName);

    public void CancelInvoke() => TimedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => TimedCalls.IsPending(this, methodName);

    public bool IsInvoking() => TimedCalls.IsPending(this, null);
}
