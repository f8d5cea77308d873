using Quillo.Common;

namespace Mars.Tests;

public class StateMachineTests
{
    enum S { Zero, A, B, C }

    sealed class State(S type, bool stackable, List<string> journal) : IState<S>
    {
        public S Type => type;
        public bool IsStackable => stackable;
        public void OnStateEnter(S previousState) => journal.Add($"enter {type} from {previousState}");
        public void OnStateExit(S goingState) => journal.Add($"exit {type} to {goingState}");
    }

    readonly List<string> journal = new();
    State Make(S s, bool stackable = true) => new(s, stackable, journal);

    [Fact]
    public void Go_back_revisits_stacked_states_in_reverse_without_pushing_the_state_left()
    {
        var (a, b, c) = (Make(S.A), Make(S.B), Make(S.C));
        var events = new List<(S?, S?)>();
        var m = new StateMachine<S>(null, true);
        m.OnStateChangeEvent += (p, n) => events.Add((p?.Type, n?.Type));

        m.ChangeState(a); m.ChangeState(b); m.ChangeState(c);
        Assert.True(m.GoBack());
        Assert.Same(b, m.CurrentState);
        Assert.True(m.GoBack());
        Assert.Same(a, m.CurrentState);
        Assert.False(m.GoBack());
        Assert.Equal(0, m.StackCount);

        Assert.Equal(new[] { "enter A from Zero", "exit A to B", "enter B from A", "exit B to C", "enter C from B",
                             "exit C to B", "enter B from C", "exit B to A", "enter A from B" }, journal);
        Assert.Equal(new (S?, S?)[] { (null, S.A), (S.A, S.B), (S.B, S.C), (S.C, S.B), (S.B, S.A) }, events);
    }

    [Fact]
    public void Same_state_does_nothing_and_unstacked_changes_leave_nothing_to_go_back_to()
    {
        var a = Make(S.A);
        int events = 0;
        var m = new StateMachine<S>(null, true);
        m.OnStateChangeEvent += (_, _) => events++;
        m.ChangeState(a);
        journal.Clear();
        m.ChangeState(a);
        Assert.Empty(journal);
        Assert.Equal(1, events);

        m.ChangeState(Make(S.B), addToStack: false);
        Assert.False(m.GoBack());

        var n = new StateMachine<S>(null, true);
        n.ChangeState(Make(S.A, stackable: false));
        n.ChangeState(Make(S.B));
        Assert.False(n.GoBack());
    }

    [Fact]
    public void Without_the_callback_flag_no_event_is_raised()
    {
        var m = new StateMachine<S>(Make(S.C), false);
        int events = 0;
        m.OnStateChangeEvent += (_, _) => events++;
        m.ChangeState(Make(S.A));
        Assert.Equal(0, events);
        Assert.Null(m.PreviousState); // the first change replaces the given last state
    }
}
