using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;

namespace CodeBase.UI.Windows;

/// <summary>The end-of-world statistics.</summary>
public class StatisticsWindow : WindowBase
{
    protected IGameStateMachine GameStateMachine = null!;

    public void Construct(IGameStateMachine gameStateMachine, IPersistentProgressService progressService)
    {
        GameStateMachine = gameStateMachine;
        ProgressService = progressService;
    }

    public virtual void Init() { }
}
