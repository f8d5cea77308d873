namespace Platform;

/// <summary>One state of an animator: a length, looping or not, and what it does to the object while it plays.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop = false, Action<GameObject, float>? apply = null)
    { Name = name; Length = length; Loop = loop; Apply = apply; }
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Called each frame with the normalised time (0..1 for one pass; beyond 1 for loops, fractional part).</summary>
    public Action<GameObject, float>? Apply { get; }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A transition: from a state (null = any state) to another, when its conditions hold and, if set, after exit time.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions, float? ExitTime = null);

/// <summary>The states, parameters and transitions an animator plays; built in code next to the template using it.</summary>
public sealed class AnimatorController
{
    public string DefaultState { get; private set; } = "";
    internal readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> transitions = new();

    public AnimatorController State(string name, float length, bool loop = false, Action<GameObject, float>? apply = null, bool isDefault = false)
    {
        states[name] = new AnimatorState(name, length, loop, apply);
        if (isDefault || DefaultState.Length == 0) DefaultState = name;
        return this;
    }

    public AnimatorController OnTrigger(string? from, string trigger, string to) =>
        Transition(new AnimatorTransition(from, to, new[] { new AnimatorCondition(trigger, ConditionMode.If) }));

    /// <summary>Goes to <paramref name="to"/> when the state has played once (exit time 1).</summary>
    public AnimatorController Then(string from, string to, float exitTime = 1f) =>
        Transition(new AnimatorTransition(from, to, Array.Empty<AnimatorCondition>(), exitTime));

    public AnimatorController Transition(AnimatorTransition t) { transitions.Add(t); return this; }
}

public readonly record struct AnimatorStateInfo(string Name, float length, float normalizedTime, bool loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>Plays an <see cref="AnimatorController"/>: triggers, bool, int and float parameters, transitions, state lengths.</summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    AnimatorState? current;
    float stateTime;

    public AnimatorController? controller { get; set; }
    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }

    protected internal override void OnEnable() { if (current == null) Enter(controller?.DefaultState); }

    public void SetTrigger(string name) { triggers.Add(name); Evaluate(); }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void SetBool(string name, bool v) { bools[name] = v; Evaluate(); }
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int v) { floats[name] = v; Evaluate(); }
    public int GetInteger(string name) => floats.TryGetValue(name, out var v) ? (int)v : 0;
    public void SetFloat(string name, float v) { floats[name] = v; Evaluate(); }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void Play(string state, float normalizedTime = 0f)
    {
        Enter(state);
        if (current != null) stateTime = normalizedTime * current.Length;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        _ = layer;
        if (current == null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(current.Name, current.Length, Normalized, current.Loop);
    }

    float Normalized => current == null || current.Length <= 0f ? 1f : stateTime / current.Length;

    void Enter(string? name)
    {
        if (name == null || controller == null) return;
        if (!controller.states.TryGetValue(name, out var s)) { Log.Warning($"Animator on '{this.name}' has no state '{name}'."); return; }
        current = s;
        stateTime = 0f;
        s.Apply?.Invoke(gameObject, 0f);
    }

    protected internal override void Update()
    {
        if (controller == null) return;
        if (current == null) { Enter(controller.DefaultState); if (current == null) return; }
        stateTime += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        float n = Normalized;
        current.Apply?.Invoke(gameObject, current.Loop ? n % 1f : Math.Min(1f, n));
        Evaluate();
    }

    void Evaluate()
    {
        if (controller == null) return;
        if (current == null) { Enter(controller.DefaultState); if (current == null) return; }
        foreach (var t in controller.transitions)
        {
            if (t.From != null && t.From != current.Name) continue;
            if (t.From == null && t.To == current.Name && t.Conditions.Length == 0) continue;
            if (t.ExitTime is float et && Normalized < et) continue;
            if (!t.Conditions.All(Holds)) continue;
            foreach (var c in t.Conditions) if (c.Mode == ConditionMode.If && !bools.ContainsKey(c.Parameter)) triggers.Remove(c.Parameter);
            Enter(t.To);
            return;
        }
    }

    bool Holds(AnimatorCondition c)
    {
        if (c.Mode is ConditionMode.If or ConditionMode.IfNot)
        {
            bool v = triggers.Contains(c.Parameter) || GetBool(c.Parameter);
            return c.Mode == ConditionMode.If ? v : !v;
        }
        float f = GetFloat(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.Greater => f > c.Threshold,
            ConditionMode.Less => f < c.Threshold,
            ConditionMode.Equals => Math.Abs(f - c.Threshold) < 1e-6f,
            _ => Math.Abs(f - c.Threshold) >= 1e-6f,
        };
    }
}
