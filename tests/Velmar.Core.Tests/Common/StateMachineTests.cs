using Velmar.Common;

namespace Velmar.Core.Tests.Common;

public sealed class StateMachineTests
{
    private readonly StateMachine<Phase> _machine = new();
    private readonly List<string> _calls = [];

    public StateMachineTests()
    {
        _machine.Register(Phase.A, new Recorder(this, "A"));
        _machine.Register(Phase.B, new Recorder(this, "B"));
    }

    private enum Phase
    {
        Unregistered,
        A,
        B,
    }

    [Fact]
    public void Every_change_leaves_the_old_state_and_enters_the_new_one()
    {
        _machine.ChangeState(Phase.A);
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

    [Fact]
    public void A_failing_exit_leaves_the_machine_as_it_was_and_is_not_tried_again()
    {
        _machine.Register(Phase.A, null, () => throw new InvalidOperationException(), null);
        _machine.ChangeState(Phase.A);
        _machine.ChangeStateNextFrame(Phase.B);

        Assert.Throws<InvalidOperationException>(_machine.Tick);
        _machine.Tick();

        Assert.Equal(Phase.A, _machine.curState);
    }

    private sealed class Recorder(StateMachineTests test, string name) : IStateMachineStateBehaviour
    {
        public void OnEnter() => test._calls.Add($"enter {name}");

        public void OnExit() => test._calls.Add($"exit {name}");

        public void OnUpdate() => test._calls.Add($"update {name}{(test._machine.firstUpdate ? " first" : "")}");

        public void OnFixedUpdate() => test._calls.Add($"fixed {name}{(test._machine.firstFixedUpdate ? " first" : "")}");
    }
}
