/*
 * Sets up what the flow tests share: an engine host, a log capture, a project context, progress,
 * the enemy tracker and a fake game factory. Tests add enemies and levels through the fixture,
 * step the host and read the results from the services. The factory and the inert services are
 * dispatch proxies, so each interface call arrives in one Invoke method that picks the answer from
 * the called method's name or return type.
 */
using System.Reflection;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.StaticData;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Flow;

/// <summary>
/// A headless host with a project context, a progress record, the enemy tracker and a game factory stand-in that
/// hands out a hand-built level, for the flow services that need only those.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    /// <summary>
    /// The order matters: the log capture comes first so that it covers the setup, and the host
    /// exists before the first game object is made. The tracker is also registered in the
    /// container, for code that looks it up there.
    /// </summary>
    public FlowFixture()
    {
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Host = new HeadlessHost();
        var contextObject = new GameObject("ProjectContext");
        Context = contextObject.AddComponent<ProjectContext>();
        Context.Initialize();
        ProgressService = new PersistentProgressService { Progress = new PlayerProgress() };
        Provider = new EnemyProvider();
        Tracker = new EnemyDeathTracker(Provider, ProgressService);
        AllServices.Container.RegisterSingle(Tracker);
        Factory = FakeGameFactory.Create();
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public ProjectContext Context { get; }
    public PersistentProgressService ProgressService { get; }
    public PlayerProgress Progress => ProgressService.Progress;
    public EnemyProvider Provider { get; }
    public EnemyDeathTracker Tracker { get; }
    public IGameFactory Factory { get; }
    /// <summary>
    /// The cast holds because DispatchProxy.Create returns an object that implements IGameFactory
    /// and also derives from FakeGameFactory. Both properties therefore show the same instance, and
    /// fields set here change what the factory answers.
    /// </summary>
    public FakeGameFactory FactoryState => (FakeGameFactory)(object)Factory;

    /// <summary>
    /// Each argument is one stage and each of its elements one wave; with no arguments the level
    /// has no stages. The level created event is not raised, so a test that needs it invokes
    /// LevelCreated itself.
    /// </summary>
    public CodeBase.Env.Level BuildLevel(params WaveData[][] stages)
    {
        var level = new GameObject("Level").AddComponent<CodeBase.Env.Level>();
        FactoryState.Level = level;
        var data = new LevelStaticData { LevelKey = "Test" };
        data.Stages = stages.Select(waves => new StageData { Enemies = waves }).ToArray();
        FactoryState.LevelStaticData = data;
        return level;
    }

    public Enemy AddEnemy(float health = 100, bool register = true)
    {
        var go = new GameObject("Enemy");
        var enemy = go.AddComponent<Enemy>();
        enemy.Health = go.AddComponent<Health>();
        enemy.Health.Current = health;
        // Health is filled in before registration, so the tracker does not meet a half-built
        // enemy. With register false the enemy exists in the scene but the tracker is not told.
        if (register) Tracker.AddEnemy(enemy);
        return enemy;
    }

    public void Dispose()
    {
        // The host goes first, so messages logged while it shuts down still reach the capture.
        Host.Dispose();
        Logs.Dispose();
    }
}

/// <summary>
/// Game factory stand-in built on a dispatch proxy, so it keeps compiling however the factory's interface grows:
/// it answers <c>Level</c> and <c>LevelStaticData</c>, keeps <c>OnLevelCreated</c> handlers and ignores the rest.
/// </summary>
public class FakeGameFactory : DispatchProxy
{
    public CodeBase.Env.Level? Level;
    public LevelStaticData? LevelStaticData;
    /// <summary>
    /// Holds the handlers added through the factory's event. It is null until somebody subscribes,
    /// and tests invoke it to announce a level.
    /// </summary>
    public Action? LevelCreated;
    public int ResetPlayerCalls;

    public static IGameFactory Create() => DispatchProxy.Create<IGameFactory, FakeGameFactory>();

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // Property and event accessors reach a proxy as methods with get_, add_ and remove_
        // prefixes, hence these names. They are plain strings, so renaming an interface member
        // sends its calls to the default answer below without a compile error.
        switch (method?.Name)
        {
            case "get_Level": return Level;
            case "get_LevelStaticData": return LevelStaticData;
            case "add_OnLevelCreated": LevelCreated += (Action?)args![0]; return null;
            case "remove_OnLevelCreated": LevelCreated -= (Action?)args![0]; return null;
            case "ResetPlayer": ResetPlayerCalls++; return null;
        }
        var type = method?.ReturnType;
        if (type == null || type == typeof(void)) return null;
        // A completed task lets callers await the result, where null would throw. The match is
        // exact, so a method returning Task<T> gets null.
        if (type == typeof(Task)) return Task.CompletedTask;
        // A value type needs a boxed default, such as 0 for int, because the proxy cannot unbox
        // null.
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}

/// <summary>A service stand-in whose every member does nothing and returns its type's default.</summary>
public class Inert<T> : DispatchProxy where T : class
{
    /// <summary>
    /// T has to be an interface: the constraint also lets classes through, but DispatchProxy.Create
    /// throws for them at run time.
    /// </summary>
    public static T Create() => DispatchProxy.Create<T, Inert<T>>();

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        var type = method?.ReturnType;
        if (type == null || type == typeof(void)) return null;
        if (type == typeof(Task)) return Task.CompletedTask;
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
