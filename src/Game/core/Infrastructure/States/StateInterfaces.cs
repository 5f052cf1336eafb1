/*
 * Defines the contracts between the state machine and its states. Exit is split from the two kinds
 * of Enter so that the machine can hold and exit states without knowing their payload types.
 */
using CodeBase.Infrastructure.Services;

namespace CodeBase.Infrastructure.States;

public interface IExitableState
{
    void Exit();
}

public interface IState : IExitableState
{
    void Enter();
}

public interface IPayloadedState<TPayload> : IExitableState
{
    void Enter(TPayload payload);
}

public interface IGameStateMachine : IService
{
    void Enter<TState>() where TState : class, IState;
    void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload>;
    IExitableState? GetCurrentState();
    void SetCurrentState<TState>() where TState : class, IExitableState;
}
