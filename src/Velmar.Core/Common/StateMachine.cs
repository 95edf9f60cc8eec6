namespace Velmar.Common;

/// <summary>
/// States keyed by an enumeration, driven by their owner. Any state may follow any; an action's failure reaches the caller.
/// </summary>
public class StateMachine<T>
    where T : struct, Enum
{
    /// <summary>Writing this changes only the value: the actions in force stay until the next change.</summary>
    public T curState;

    public T preState;

    /// <summary>The change that the next <see cref="Tick"/> will make.</summary>
    public T? nextState;

    /// <summary>True from a change until the end of the next <see cref="Tick"/>.</summary>
    public bool firstUpdate = true;

    /// <summary>True from a change until the end of the next <see cref="FixedTick"/>.</summary>
    public bool firstFixedUpdate = true;

    private readonly Dictionary<T, StateMachineState<T>> states = [];
    private StateMachineState<T>? _curState;

    public void Register(T state, Action? enter, Action? exit, Action? update) => Register(state, enter, exit, update, null);

    /// <summary>
    /// Replaces an earlier registration. If that state is current, its old actions stay in force until the next change.
    /// </summary>
    public void Register(T state, Action? enter, Action? exit, Action? update, Action? fixedUpdate) =>
        states[state] = new StateMachineState<T>(state, enter, exit, update, fixedUpdate);

    public void Register(T state, IStateMachineStateBehaviour stateBehaviour) =>
        Register(state, stateBehaviour.OnEnter, stateBehaviour.OnExit, stateBehaviour.OnUpdate, stateBehaviour.OnFixedUpdate);

    /// <summary>
    /// Leaves the current state and enters the given one, even when they are the same or it was never registered.
    /// </summary>
    public void ChangeState(T state)
    {
        _curState?.exit?.Invoke();

        preState = curState;
        curState = state;
        firstUpdate = firstFixedUpdate = true;

        _curState = states.GetValueOrDefault(state);
        _curState?.enter?.Invoke();
    }

    /// <summary>Changes at the start of the next <see cref="Tick"/>. A later request replaces this one.</summary>
    public void ChangeStateNextFrame(T state) => nextState = state;

    public void Tick()
    {
        if (nextState is { } next)
        {
            // Emptied first, so that a request made during the change waits for the next tick.
            nextState = null;
            ChangeState(next);
        }

        _curState?.update?.Invoke();
        firstUpdate = false;
    }

    public void FixedTick()
    {
        _curState?.fixedUpdate?.Invoke();
        firstFixedUpdate = false;
    }

    public override string ToString() => $"[cur:{curState}] [pre:{preState}]";
}
