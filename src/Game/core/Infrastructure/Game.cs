/*
 * Wires the scene loader and state machine to the shared service container; GameBootstrapper
 * enters the first state once construction has succeeded.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;

namespace CodeBase.Infrastructure;

public class Game
{
    public GameStateMachine StateMachine;

    public Game(ICoroutineRunner coroutineRunner, LoadingCurtain curtain)
    {
        var sceneLoader = new SceneLoader(coroutineRunner);
        StateMachine = new GameStateMachine(sceneLoader, curtain, AllServices.Container, coroutineRunner);
    }
}
