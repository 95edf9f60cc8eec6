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

    /// <summary>True from a change until the end of the next <see cref="Tick"/>, also one whose update fails.</summary>
    public bool firstUpdate = true;

    /// <summary>True from a change until the end of the next <see cref="FixedTick"/>, also one whose update fails.</summary>
    public bool firstFixedUpdate = true;

    private readonly Dictionary<T, StateMachineState<T>> states = [];
    private StateMachineState<T>? _curState;

    // Set while an exit or an enter runs; a change asked for meanwhile waits in requested.
    private bool changing;
    private T? requested;

    // The changes made by the call in progress, from and to, so that states which keep changing to each other end it.
    private readonly List<(T, T)> made = [];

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
    /// Called from an exit or an enter, it returns at once, and the change is made when the one in progress is done;
    /// of several such calls the last wins, and one for the state that was just entered is met already. A failing
    /// action ends the change and drops what was asked for during it, and so does a value written to
    /// <see cref="curState"/> while an enter runs. A request for a change that this call has made already, from the same
    /// state to the same state, waits for the next <see cref="Tick"/>, as <see cref="ChangeStateNextFrame"/> would.
    /// </summary>
    public void ChangeState(T state)
    {
        if (changing)
        {
            requested = state;
            return;
        }

        changing = true;
        try
        {
            var target = state;
            made.Add((curState, target));
            Switch(target);

            // A request for the state just entered is met already: an exit that redirects to where the change goes
            // anyway must not have that state entered twice. A value written directly meanwhile came after the
            // requests, and stands.
            while (requested is { } next && !Same(next, target) && Same(curState, target))
            {
                requested = null;
                if (made.Contains((target, next)))
                {
                    nextState = next;
                    break;
                }

                made.Add((target, next));
                Switch(target = next);
            }
        }
        finally
        {
            changing = false;
            requested = null;
            made.Clear();
        }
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

        // A first update that fails has still been the first: a guarded intro must not play again at every tick.
        try
        {
            _curState?.update?.Invoke();
        }
        finally
        {
            firstUpdate = false;
        }
    }

    public void FixedTick()
    {
        try
        {
            _curState?.fixedUpdate?.Invoke();
        }
        finally
        {
            firstFixedUpdate = false;
        }
    }

    public override string ToString() => $"[cur:{curState}] [pre:{preState}]";

    private static bool Same(T one, T other) => EqualityComparer<T>.Default.Equals(one, other);

    private void Switch(T state)
    {
        _curState?.exit?.Invoke();

        preState = curState;
        curState = state;
        firstUpdate = firstFixedUpdate = true;

        _curState = states.GetValueOrDefault(state);
        _curState?.enter?.Invoke();
    }
}
