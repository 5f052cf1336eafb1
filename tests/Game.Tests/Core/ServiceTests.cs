/*
 * Tests three services on a bare host, without booting the game: the pause broadcast, the asset
 * cache and the instantiater that enrols progress readers, with a short check of the factory
 * service. Asset loads finish only as the host steps frames, so those tests start a load, step
 * until it completes and only then await it. Reference counts and handle counts show whether the
 * provider gave back what it took. Destroyed, inactive and persistent components are the cases
 * where the services must treat objects differently.
 */
using CodeBase.Data;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.Pause;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class PauseServiceTests
{
    private sealed class Handler : IPauseHandler
    {
        public readonly List<bool> Calls = new();
        public void SetPause(bool isPaused) => Calls.Add(isPaused);
    }

    /// <summary>
    /// A component as well as a handler, so the engine can destroy it while the service still lists
    /// it.
    /// </summary>
    private sealed class HandlerComponent : Component, IPauseHandler
    {
        public int Calls;
        public void SetPause(bool isPaused) => Calls++;
    }

    [Fact]
    public void Destroyed_handlers_are_dropped_and_every_live_handler_is_called_once_per_entry()
    {
        using var host = new HeadlessHost();
        var pause = new PauseService();
        var dead = new GameObject("a").AddComponent<HandlerComponent>();
        var b = new Handler();
        var c = new Handler();
        pause.Register(dead);
        pause.Register(b);
        pause.Register(c);
        pause.Register(c);
        EngineObject.DestroyImmediate(dead.GameObject);

        pause.SetPause(true);
        // The repeated value is sent out again: b records true twice, so SetPause does not skip a
        // call that changes nothing.
        pause.SetPause(true);
        pause.SetPause(false);

        Assert.Equal(0, dead.Calls);
        Assert.Equal(new[] { true, true, false }, b.Calls);
        // Two entries times three calls give 6. Of the four entries registered, only the destroyed
        // one is dropped, which leaves 3.
        Assert.Equal(6, c.Calls.Count);
        Assert.Equal(3, pause.Handlers.Count);
        Assert.False(pause.IsPaused);
        // Takes out one entry, not each entry of that handler: c was listed twice, so the count
        // goes from 3 to 2.
        pause.UnRegister(c);
        Assert.Equal(2, pause.Handlers.Count);
    }
}

public class AssetProviderTests
{
    private sealed class Box { public int Value; }

    [Fact]
    public async Task A_second_load_is_served_from_the_cache_until_cleanup()
    {
        using var host = new HeadlessHost();
        Addressables.Catalog.Register("Test/Box", new Box { Value = 3 });
        var assets = new AssetProvider();

        var first = assets.Load<Box>("Test/Box");
        // Step before awaiting: the load advances with the host's frames, and nothing else steps
        // them while the test waits.
        host.StepUntil(() => first.IsCompleted, 10);
        // Asked for through an AssetReference this time, yet it shares the entry made by the
        // string key and is complete without a frame. The count of 1 shows that no second handle
        // was taken.
        var second = assets.Load<Box>(new AssetReference("Test/Box"));

        Assert.True(second.IsCompleted);
        Assert.Same(await first, await second);
        Assert.Equal(1, Addressables.GetReferenceCount("Test/Box"));

        assets.Cleanup();
        Assert.Equal(0, Addressables.GetReferenceCount("Test/Box"));
        var third = assets.Load<Box>("Test/Box");
        // Not complete at once, so cleanup emptied the cache as well as releasing the handle.
        Assert.False(third.IsCompleted);
        host.StepUntil(() => third.IsCompleted, 10);
        Assert.Equal(3, (await third)!.Value);
    }

    [Fact]
    public async Task A_load_still_running_at_cleanup_is_not_cached_for_the_next_level()
    {
        using var host = new HeadlessHost();
        Addressables.Catalog.Register("Test/Late", new Box { Value = 5 });
        var assets = new AssetProvider();

        var early = assets.Load<Box>("Test/Late");
        Assert.False(early.IsCompleted);
        // Cleanup comes while the load is still running. Its caller still gets the value, but the
        // provider must not keep the handle when the load ends.
        assets.Cleanup();
        host.StepUntil(() => early.IsCompleted, 10);
        Assert.Equal(5, (await early)!.Value);
        Assert.Equal(0, assets.HandleCount);

        var next = assets.Load<Box>("Test/Late");
        Assert.False(next.IsCompleted);
        host.StepUntil(() => next.IsCompleted, 10);
        // Had the early load kept its reference, the count would be 2 here.
        Assert.Equal(1, Addressables.GetReferenceCount("Test/Late"));
        assets.Cleanup();
        Addressables.Catalog.Unregister("Test/Late");
    }

    [Fact]
    public void A_failed_load_is_logged_by_key_released_and_not_cached()
    {
        using var logs = new LogCapture();
        using var host = new HeadlessHost();
        var assets = new AssetProvider();

        var failed = assets.Load<Box>("Test/Missing");
        host.StepUntil(() => failed.IsCompleted, 10);

        Assert.True(failed.IsFaulted);
        Assert.Contains(logs.Errors, e => e.Contains("'Test/Missing'"));
        Assert.Equal(0, assets.HandleCount);
        // The key exists only from now on, so the retry can succeed only if the failed task was
        // not kept in the cache.
        Addressables.Catalog.Register("Test/Missing", new Box());
        var retried = assets.Load<Box>("Test/Missing");
        host.StepUntil(() => retried.IsCompleted, 10);
        Assert.True(retried.IsCompletedSuccessfully);
        Addressables.Catalog.Unregister("Test/Missing");
    }
}

public class InstantiaterRegisteredTests
{
    private class Reader : Component, ISavedProgressReader
    {
        public void LoadProgress(PlayerProgress progress) { }
    }

    private sealed class Writer : Reader, ISavedProgress
    {
        public void UpdateProgress(PlayerProgress progress) { }
    }

    /// <summary>
    /// Marked as persistent, which is what lets it stay in both lists after the cleanup below.
    /// </summary>
    private sealed class KeptWriter : Component, IPersistentSaveProgress
    {
        public void LoadProgress(PlayerProgress progress) { }
        public void UpdateProgress(PlayerProgress progress) { }
    }

    [Fact]
    public void Instantiation_enrols_readers_on_hidden_descendants_and_cleanup_keeps_only_persistent_ones()
    {
        using var host = new HeadlessHost();
        var save = new SaveLoadService(new PersistentProgressService());
        var instantiater = new InstantiaterRegistered(new AssetProvider(), save);
        var template = new Template("Test/Enrolled", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Writer>();
            var hidden = new GameObject("hidden", root.Transform);
            hidden.AddComponent<Reader>();
            // Two readers on one object: enrolment has to go by component, not by game object.
            hidden.AddComponent<Reader>();
            // Deactivated before the template returns, so a search that passes over inactive
            // objects would miss both readers.
            hidden.SetActive(false);
            new GameObject("kept", root.Transform).AddComponent<KeptWriter>();
            return root;
        });

        var made = instantiater.InstantiateRegistered(template, new System.Numerics.Vector3(1, 2, 3));

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        // The root comes first, then the children in the order they were made. Writers are listed
        // among the readers too, so the first list has four entries and the second two.
        Assert.Equal(new[] { typeof(Writer), typeof(Reader), typeof(Reader), typeof(KeptWriter) }, save.ProgressReaders.Select(r => r.GetType()));
        Assert.Equal(new[] { typeof(Writer), typeof(KeptWriter) }, save.ProgressWriters.Select(w => w.GetType()));

        instantiater.Clenup();
        Assert.Equal(new[] { typeof(KeptWriter) }, save.ProgressReaders.Select(r => r.GetType()));
        Assert.Equal(new[] { typeof(KeptWriter) }, save.ProgressWriters.Select(w => w.GetType()));
    }

    [Fact]
    public void The_factory_service_reads_the_slot_at_each_call()
    {
        using var host = new HeadlessHost();
        var factories = new FactoryService();
        Assert.Null(factories.GameFactory);
        // Only the identity of this factory matters here, so its dependencies can be null.
        var env = new EnvFactory(null!, null!, null!, null!);
        // Registered after the FactoryService was built, so a slot copied in its constructor would
        // still be empty at the check below.
        CodeBase.Infrastructure.Services.AllServices.Container.RegisterSingle<IEnvFactory>(env);
        Assert.Same(env, factories.EnvFactory);
    }
}
