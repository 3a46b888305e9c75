using System.Collections;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;

namespace Lounge.Engine;

/// <summary>
/// A scripted component with the lifecycle Awake → OnEnable → Start (before the first Update) → Update →
/// LateUpdate → OnDisable → OnDestroy. Awake runs when the object is first active; routines stop when the object
/// is deactivated or the component destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool OnEnableCalled;
    internal bool StartQueued;
    internal int UpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal int FixedUpdateIndex = -1;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            CheckDevice();
            _enabled = value;
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) Runtime.Objects.Activate(this);
            else Runtime.Objects.Deactivate(this);
        }
    }

    /// <summary>True once OnEnable has run and until OnDisable runs.</summary>
    public bool IsActiveAndEnabled => OnEnableCalled && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Runs once per fixed physics step, before the world steps; <see cref="Time.DeltaTime"/> is the fixed step here.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>A collider of this object (or of a child that moves with this object's body) began touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Once per fixed step while the contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended (or the other collider left the world).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Sent to every live behaviour when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Sent to every live behaviour when the operating system pauses or resumes the application.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // The engine's entry points into the lifecycle steps, so subclasses override them as plain protected methods.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunCollision(ContactPhase phase, Collision collision)
    {
        if (phase == ContactPhase.Enter) OnCollisionEnter(collision);
        else if (phase == ContactPhase.Stay) OnCollisionStay(collision);
        else OnCollisionExit(collision);
    }
    internal void RunTrigger(ContactPhase phase, Collider other)
    {
        if (phase == ContactPhase.Enter) OnTriggerEnter(other);
        else if (phase == ContactPhase.Stay) OnTriggerStay(other);
        else OnTriggerExit(other);
    }
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Starts a routine owned by this behaviour. Its first step runs inside this call. A routine cannot start on an
    /// inactive object: that is logged and the returned handle is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CheckDevice();
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning("[{0}] Routine couldn't be started because the object \"{1}\" is inactive.", GetType().Name, Name);
            return Routine.Finished(this);
        }
        return Runtime.RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Awoken = Started = OnEnableCalled = StartQueued = false;
        UpdateIndex = LateUpdateIndex = FixedUpdateIndex = -1;
        Routines = null;
    }
}
