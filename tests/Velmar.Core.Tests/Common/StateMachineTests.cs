/*
 * Checks the order in which StateMachine leaves, enters and updates states, and what becomes of a
 * change requested while another is under way. Recorder states write each callback to _calls and
 * then run the action that _then holds for it, which lets a test request a change or throw from
 * inside a callback. ChangeState acts at once unless a change is in progress, while
 * ChangeStateNextFrame waits for Tick. Tests that need other callbacks register their own over the
 * recorders.
 */
using Velmar.Common;

namespace Velmar.Core.Tests.Common;

public sealed class StateMachineTests
{
    private readonly StateMachine<Phase> _machine = new();
    private readonly List<string> _calls = [];

    // Actions that run once, right after the call that they are keyed by.
    private readonly Dictionary<string, Action> _then = [];

    public StateMachineTests()
    {
        // Phase.Unregistered gets no behaviour, so the tests can enter a state that has no
        // callbacks.
        _machine.Register(Phase.A, new Recorder(this, "A"));
        _machine.Register(Phase.B, new Recorder(this, "B"));
        _machine.Register(Phase.C, new Recorder(this, "C"));
    }

    private enum Phase
    {
        Unregistered,
        A,
        B,
        C,
    }

    [Fact]
    public void Every_change_leaves_the_old_state_and_enters_the_new_one()
    {
        _machine.ChangeState(Phase.A);
        // From outside a change, asking for the current state leaves it and enters it again.
        _machine.ChangeState(Phase.A);
        _machine.ChangeState(Phase.Unregistered);
        _machine.Tick();
        _machine.ChangeState(Phase.B);

        Assert.Equal(["enter A", "exit A", "enter A", "exit A", "enter B"], _calls);
        Assert.Equal("[cur:B] [pre:Unregistered]", _machine.ToString());
    }

    [Fact]
    public void The_last_deferred_change_is_made_by_the_next_tick_and_not_by_a_fixed_tick()
    {
        _machine.ChangeStateNextFrame(Phase.A);
        _machine.ChangeStateNextFrame(Phase.B);

        // With no state entered yet, the fixed tick calls nothing and leaves the request alone;
        // the tick after it enters B and updates it in the same call.
        _machine.FixedTick();
        _machine.Tick();
        _machine.Tick();
        _machine.FixedTick();
        _machine.FixedTick();

        Assert.Equal(["enter B", "update B first", "update B", "fixed B first", "fixed B"], _calls);
    }

    [Fact]
    public void A_change_requested_while_entering_waits_for_the_following_tick()
    {
        _machine.Register(Phase.A, () => _machine.ChangeStateNextFrame(Phase.B), null, null);
        _machine.ChangeStateNextFrame(Phase.A);

        _machine.Tick();
        Assert.Equal(Phase.A, _machine.curState);
        _machine.Tick();
        Assert.Equal(Phase.B, _machine.curState);
    }

    /// <summary>
    /// In asks, the callback comes before the colon and the states it requests, in order, after it.
    /// Of several requests the last counts: "A C" goes to C, and "C B" during the change to B ends
    /// there, with no second entry. In the deferred row the tick makes both changes before it
    /// updates, so only C is updated.
    /// </summary>
    [Theory]
    [InlineData("exit A: C", false, "exit A, enter B, exit B, enter C", Phase.C)]
    [InlineData("enter B: A C", false, "exit A, enter B, exit B, enter C", Phase.C)]
    [InlineData("exit A: C; enter C: B", false, "exit A, enter B, exit B, enter C, exit C, enter B", Phase.B)]
    [InlineData("exit A: C B", false, "exit A, enter B", Phase.B)]
    [InlineData("enter B: B", false, "exit A, enter B", Phase.B)]
    [InlineData("exit A: C", true, "exit A, enter B, exit B, enter C, update C first", Phase.C)]
    public void A_change_asked_for_during_a_change_is_made_once_that_one_is_done(
        string asks, bool deferred, string calls, object state)
    {
        _machine.ChangeState(Phase.A);
        _calls.Clear();
        foreach (var ask in asks.Split("; "))
        {
            var (call, states) = (ask.Split(": ")[0], ask.Split(": ")[1].Split(' ').Select(Enum.Parse<Phase>));
            _then[call] = () => states.ToList().ForEach(_machine.ChangeState);
        }

        if (deferred)
        {
            _machine.ChangeStateNextFrame(Phase.B);
            _machine.Tick();
        }
        else
        {
            _machine.ChangeState(Phase.B);
        }

        Assert.Equal(calls, string.Join(", ", _calls));
        // Phase is private, so the public test takes the state as an object and casts it here.
        Assert.Equal((Phase)state, _machine.curState);
    }

    [Fact]
    public void States_whose_enters_change_to_each_other_make_one_round_a_tick()
    {
        int entries = 0;
        _machine.Register(Phase.A, () => Bounce(Phase.B), null, null);
        _machine.Register(Phase.B, () => Bounce(Phase.A), null, null);

        // Enters A, B and A again, which makes three, and leaves the request for B in nextState.
        // The tick then enters B and A, which makes five.
        _machine.ChangeState(Phase.A);
        Assert.Equal((Phase.A, Phase.B, 3), (_machine.curState, _machine.nextState, entries));
        _machine.Tick();
        Assert.Equal((Phase.A, Phase.B, 5), (_machine.curState, _machine.nextState, entries));

        // The bound only keeps a change that never ends from hanging the run.
        void Bounce(Phase to)
        {
            if (++entries < 100)
            {
                _machine.ChangeState(to);
            }
        }
    }

    [Fact]
    public void A_value_written_by_an_enter_after_it_asked_for_a_change_stands()
    {
        _machine.ChangeState(Phase.A);
        _then["enter B"] = () =>
        {
            _machine.ChangeState(Phase.C);
            _machine.curState = Phase.Unregistered;
        };

        _machine.ChangeState(Phase.B);

        Assert.Equal(Phase.Unregistered, _machine.curState);
        Assert.DoesNotContain("enter C", _calls);
    }

    [Fact]
    public void A_failing_exit_leaves_the_machine_as_it_was_and_drops_what_it_asked_for()
    {
        _machine.ChangeState(Phase.A);
        _then["exit A"] = () =>
        {
            _machine.ChangeState(Phase.C);
            throw new InvalidOperationException();
        };
        _machine.ChangeStateNextFrame(Phase.B);

        Assert.Throws<InvalidOperationException>(_machine.Tick);
        // Neither B nor C may survive the failure. The action in _then is used up, so a leftover
        // request would get through this tick and change the state.
        _machine.Tick();

        Assert.Equal(Phase.A, _machine.curState);
    }

    [Fact]
    public void A_first_update_that_fails_has_still_been_the_first()
    {
        // These count the calls that see the first-update flag set. Five failing calls of each
        // kind must give one, so the flag has to be cleared even when the callback throws.
        int intros = 0, fixedIntros = 0;
        _machine.Register(Phase.A, null, null, () => Intro(_machine.firstUpdate, ref intros), () =>
            Intro(_machine.firstFixedUpdate, ref fixedIntros));
        _machine.ChangeState(Phase.A);

        for (int i = 0; i < 5; i++)
        {
            Assert.Throws<InvalidOperationException>(_machine.Tick);
            Assert.Throws<InvalidOperationException>(_machine.FixedTick);
        }

        Assert.Equal((1, 1), (intros, fixedIntros));

        static void Intro(bool first, ref int played)
        {
            played += first ? 1 : 0;
            throw new InvalidOperationException("after the intro");
        }
    }

    private sealed class Recorder(StateMachineTests test, string name) : IStateMachineStateBehaviour
    {
        public void OnEnter() => Note($"enter {name}");

        public void OnExit() => Note($"exit {name}");

        public void OnUpdate() => Note($"update {name}{(test._machine.firstUpdate ? " first" : "")}");

        public void OnFixedUpdate() => Note($"fixed {name}{(test._machine.firstFixedUpdate ? " first" : "")}");

        private void Note(string call)
        {
            test._calls.Add(call);
            // Removed before it runs, so a callback that comes round again does not repeat the
            // action.
            if (test._then.Remove(call, out var then))
            {
                then();
            }
        }
    }
}
