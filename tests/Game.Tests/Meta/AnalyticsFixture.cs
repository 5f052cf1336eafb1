using System.Collections;
using System.Reflection;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Services.Analytics;
using CodeBase.Services.Factories;
using CodeBase.Services.Platform;
using CodeBase.StaticData;
using Quelvar.Engine;
using Quelvar.Game.Tests.Flow;

namespace Quelvar.Game.Tests.Meta;

/// <summary>
/// The analytics feature on a flow fixture: a recording analytics SDK behind the real transport, a level with
/// tracked enemies and a level collection of a chosen size.
/// </summary>
public sealed class AnalyticsFixture : IDisposable
{
    public AnalyticsFixture(params int[] stagesPerLevel)
    {
        Flow = new FlowFixture();
        PlatformSdks.Analytics = Sdk;
        PlatformSdks.Social = Social;
        PlatformSdks.Attribution = Attribution;
        Level = new GameObject("Level").AddComponent<CodeBase.Env.Level>();
        Level.Init();
        Factory = AnalyticsFactory.Create(Level, stagesPerLevel.Length == 0 ? new[] { 20 } : stagesPerLevel);
        Runner = new GameObject("Runner").AddComponent<RoutineRunner>();
        Transport = new AnalyticsService();
        Feature = new GameAnalyticsFeature(Transport, Runner, Flow.ProgressService, Factory);
    }

    public FlowFixture Flow { get; }
    public RecordingAnalyticsSdk Sdk { get; } = new();
    public DesktopSocialSdk Social { get; } = new() { InitializeAtOnce = true };
    public DesktopAttributionSdk Attribution { get; } = new();
    public CodeBase.Env.Level Level { get; }
    public IGameFactory Factory { get; }
    public RoutineRunner Runner { get; }
    public AnalyticsService Transport { get; }
    public GameAnalyticsFeature Feature { get; }
    public PlayerProgress Progress => Flow.Progress;
    public HeadlessHost Host => Flow.Host;

    /// <summary>The last event's parameters as "key=value", in the order they were added.</summary>
    public static string[] Pairs(RecordingAnalyticsSdk.Entry entry) =>
        entry.Parameters.Select(p => $"{p.Key}={Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)}").ToArray();

    public void Dispose() => Flow.Dispose();
}

/// <summary>Runs routines for plain classes, as the bootstrapper does in the game.</summary>
public class RoutineRunner : Component, ICoroutineRunner
{
    public new Coroutine StartCoroutine(IEnumerator routine) => base.StartCoroutine(routine);
    public void StopCoroutine(IEnumerator routine) { }
    public new void StopCoroutine(Coroutine routine) => base.StopCoroutine(routine);
}

/// <summary>A game factory that answers only its level and a level collection with the given stage counts.</summary>
public class AnalyticsFactory : DispatchProxy
{
    private CodeBase.Env.Level? _level;
    private LevelCollection _collection = new();

    public static IGameFactory Create(CodeBase.Env.Level level, int[] stagesPerLevel)
    {
        var factory = DispatchProxy.Create<IGameFactory, AnalyticsFactory>();
        var self = (AnalyticsFactory)(object)factory;
        self._level = level;
        self._collection = new LevelCollection
        {
            Levels = stagesPerLevel.Select(n => new LevelData { LevelStaticData = new LevelStaticData { Stages = Enumerable.Range(0, n).Select(_ => new StageData()).ToArray() } }).ToArray(),
        };
        return factory;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
    {
        "get_Level" => _level,
        "get_LevelCollection" => _collection,
        _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
    };
}
