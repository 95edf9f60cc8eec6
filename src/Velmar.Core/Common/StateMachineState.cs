namespace Velmar.Common;

/// <summary>One registered state and its actions, any of which may be missing.</summary>
public sealed class StateMachineState<T>(T state, Action? enter, Action? exit, Action? update, Action? fixedUpdate)
    where T : struct, Enum
{
    public T state = state;
    public Action? enter = enter;
    public Action? exit = exit;
    public Action? update = update;
    public Action? fixedUpdate = fixedUpdate;

    public StateMachineState(T state, Action? enter, Action? exit, Action? update)
        : this(state, enter, exit, update, null)
    {
    }
}

/// <summary>The four actions of a state, as one object.</summary>
public interface IStateMachineStateBehaviour
{
    void OnEnter();

    void OnExit();

    void OnUpdate();

    void OnFixedUpdate();
}
