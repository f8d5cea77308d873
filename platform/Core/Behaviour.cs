/*
 * Gives components an enabled switch and overridable callbacks, and works out per type which frame
 * callbacks are worth calling. The flags here are shared with Engine: it sets enableCalled around
 * OnEnable and OnDisable, queues Start through startQueued, and runs frame callbacks on a
 * behaviour only once started is true. The constructor fetches the type's cached traits, which the
 * frame loop tests before each call.
 */
using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>A component with an enabled flag and the lifecycle callbacks the engine drives.</summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool started;
    internal bool startQueued;
    internal bool enableCalled;
    internal readonly BehaviourTraits traits;

    protected Behaviour() { traits = BehaviourTraits.For(GetType()); }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // Before waking or under an inactive object only the flag changes; Engine reads it
            // later, in Wake or OnBecameActive, and calls OnEnable then.
            if (isDestroyed || gameObjectRef == null || !awoken || !gameObject.activeInHierarchy) return;
            if (value) Engine.Current.EnableBehaviour(this);
            else Engine.Current.DisableBehaviour(this);
        }
    }

    /// <summary>
    /// A memberwise clone copies these flags, so a clone of a running behaviour would otherwise
    /// skip its own OnEnable and Start. The enabled flag is kept, so a disabled source gives a
    /// disabled clone.
    /// </summary>
    internal override void ResetCloneState() { started = false; startQueued = false; enableCalled = false; }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && gameObjectRef != null && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Runs the routine synchronously up to its first wait; it then resumes in the phase its wait names.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) { if (handle != null) Engine.Current.Routines.Stop(handle); }

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);
}

/// <summary>Which lifecycle methods a behaviour type overrides, so the frame loop only visits those.</summary>
internal sealed class BehaviourTraits
{
    public bool HasUpdate, HasLateUpdate, HasFixedUpdate;
    static readonly Dictionary<Type, BehaviourTraits> cache = new();
    static readonly object gate = new();

    public static BehaviourTraits For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var tr)) return tr;
            tr = new BehaviourTraits
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
            };
            cache[t] = tr;
            return tr;
        }
    }

    static bool Overrides(Type t, string method)
    {
        // NonPublic is needed because the callbacks are protected internal. The base definition
        // must be Behaviour's, which rules out an unrelated method that merely hides the name, and
        // the declaring type must be a subclass. CameraBrain overrides LateUpdate alone, so only
        // HasLateUpdate is true for it.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

}
