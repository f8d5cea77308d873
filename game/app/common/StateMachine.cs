namespace Quillo.Common;

/// <summary>A state of a <see cref="StateMachine{T}"/>, tagged with a value of its enumeration.</summary>
public interface IState<T> where T : struct, Enum
{
    T Type { get; }
    /// <summary>Whether the state goes on the back stack when it is left.</summary>
    bool IsStackable { get; }
    void OnStateEnter(T previousState);
    void OnStateExit(T goingState);
}

/// <summary>A state machine with a back stack: changes push stackable states, going back pops without pushing.</summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    public event Action<IState<T>?, IState<T>?>? OnStateChangeEvent;
    readonly Stack<IState<T>> stateStack = new();
    IState<T>? currentState;
    IState<T>? previousState;
    readonly bool triggerStateChangeCallback;

    public StateMachine(IState<T>? lastState, bool recieveCallback)
    {
        previousState = lastState;
        triggerStateChangeCallback = recieveCallback;
    }

    public IState<T>? CurrentState => currentState;
    public IState<T>? PreviousState => previousState;
    public int StackCount => stateStack.Count;

    public void ChangeState(IState<T>? state, bool addToStack = true)
    {
        if (ReferenceEquals(state, currentState)) return;
        var old = currentState;
        previousState = old;
        currentState = state;
        T entry = default;
        if (old != null)
        {
            if (old.IsStackable && addToStack) stateStack.Push(old);
            if (state != null) old.OnStateExit(state.Type);
            entry = old.Type;
        }
        state?.OnStateEnter(entry);
        if (triggerStateChangeCallback) OnStateChangeEvent?.Invoke(previousState, currentState);
    }

    public bool GoBack()
    {
        if (stateStack.Count == 0) return false;
        ChangeState(stateStack.Pop(), false);
        return true;
    }
}
