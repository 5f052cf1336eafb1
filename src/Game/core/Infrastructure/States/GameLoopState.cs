namespace CodeBase.Infrastructure.States;

/// <summary>Built with the machine and never entered.</summary>
public class GameLoopState : IState
{
    public void Enter() { }

    public void Exit() { }
}
