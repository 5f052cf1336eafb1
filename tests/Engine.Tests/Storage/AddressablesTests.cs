/*
 * Runs Addressables in a HeadlessHost: a load or instantiation is requested, stays pending, and
 * succeeds or fails when host.Step runs a frame, so the state before and after that step is what
 * the tests compare. Reference counts are kept per address and taken at the request, not at
 * completion, and each handle has to be released to give its own back. The static calls act on the
 * runtime made by the current host, which is why a host is created before anything is registered
 * or loaded. LogCapture is added where the logged warnings or errors are part of the result.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Storage;

public class AddressablesTests
{
    /// <summary>
    /// Has no equality of its own, so the tests can tell the registered instance from a copy.
    /// Loader copies the name "warm" after its await.
    /// </summary>
    private sealed class Palette { public string Name = "warm"; }

    [Fact]
    public void Loads_complete_on_a_later_frame_and_count_references_until_released()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var palette = new Palette();
        Addressables.Catalog.Register("Tests/Palette", palette);

        var first = Addressables.LoadAssetAsync<Palette>("Tests/Palette");
        // An AssetReference with the same address joins the count of the plain string, so this
        // second request brings it to 2.
        var second = Addressables.LoadAssetAsync<Palette>(new AssetReference("Tests/Palette"));
        AssetHandle<Palette>? seen = null;
        first.Completed += h => seen = h;
        Assert.False(first.IsDone);
        Assert.Equal(AssetStatus.None, first.Status);
        Assert.Equal(2, first.ReferenceCount);

        host.Step();
        Assert.Same(first, seen);
        Assert.Equal(AssetStatus.Succeeded, first.Status);
        Assert.Same(palette, first.Result);
        Assert.Same(palette, second.Result);
        Assert.True(second.Task.IsCompletedSuccessfully);
        // The load is already complete, so the handler runs inside the += itself and late is 1
        // without another Step.
        var late = 0;
        second.Completed += _ => late++;
        Assert.Equal(1, late);

        // The shared count goes 2, 1, 0: the handle's own Release takes one reference and the
        // static Release the other.
        first.Release();
        Assert.Equal(1, Addressables.GetReferenceCount("Tests/Palette"));
        Addressables.Release(second);
        Assert.Equal(0, second.ReferenceCount);
        // Balanced releases log nothing above Info, so the warning found further down can only
        // come from the extra release.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

        // One release too many: the count stays at 0 instead of going to -1, and the warning names
        // the address.
        second.Release();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Tests/Palette"));
        Assert.Equal(0, Addressables.GetReferenceCount("Tests/Palette"));
    }

    [Fact]
    public void Instantiation_builds_the_template_where_asked_and_release_destroys_it()
    {
        using var host = new HeadlessHost();
        var template = EngineRuntime.Templates.Register("Tests/Crate", () => new GameObject("crate"));
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var placed = Addressables.InstantiateAsync("Tests/Crate", new Vector3(1, 2, 3), Quaternion.Identity);
        var child = Addressables.InstantiateAsync("Tests/Crate", parent.Transform);
        var asset = Addressables.LoadAssetAsync<Template>("Tests/Crate");
        // Nothing is built at the request. Searching by Transform would find a crate at once if
        // the template had already run.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "crate");
        host.Step();

        Assert.Equal(new Vector3(1, 2, 3), placed.Result!.Transform.Position);
        Assert.Same(parent.Transform, child.Result!.Transform.Parent);
        // The crate's own offset is zero, so under a parent at (10, 0, 0) its world position is
        // the parent's.
        Assert.Equal(new Vector3(10, 0, 0), child.Result.Transform.Position);
        Assert.Same(template, asset.Result);
        // Two instantiations and one plain load hold one reference each, which makes 3.
        Assert.Equal(3, Addressables.GetReferenceCount("Tests/Crate"));

        // Held in a local because the check after the release needs the object itself and not the
        // handle's result.
        var crate = placed.Result;
        placed.Release();
        host.Step();
        // The reference still points at an object, so Assert.Null would not do: the == operator is
        // what reports a destroyed object as null. The child came from the same template and must
        // survive.
        Assert.True(crate == null);
        Assert.True(child.Result != null);
    }

    [Fact]
    public void An_unknown_address_fails_with_an_error_naming_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var handle = Addressables.LoadAssetAsync<Palette>("Tests/Missing");
        // Instantiation takes the same failure path as a load: the request itself does not throw,
        // and the failure shows on the handle after the step.
        var spawn = Addressables.InstantiateAsync("Tests/MissingTemplate");
        host.Step();

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.True(handle.IsDone);
        var error = Assert.IsAssignableFrom<KeyNotFoundException>(handle.Error);
        Assert.Contains("Tests/Missing", error.Message);
        Assert.True(handle.Task.IsFaulted);
        Assert.Equal(AssetStatus.Failed, spawn.Status);
        // Looks for the longer address, because an error about "Tests/Missing" alone would not
        // contain it.
        Assert.Contains(log.Errors, e => e.Contains("Tests/MissingTemplate"));

        // A failed handle still holds its reference until released.
        Assert.Equal(1, handle.ReferenceCount);
        handle.Release();
        Assert.Equal(0, handle.ReferenceCount);
    }

    [Fact]
    public void A_wrongly_typed_load_fails_instead_of_returning_something_else()
    {
        using var host = new HeadlessHost();
        Addressables.Catalog.Register("Tests/NotAPalette", "just text");
        var handle = Addressables.LoadAssetAsync<Palette>("Tests/NotAPalette");
        host.Step();
        // The string is found in the catalog but is not a Palette, so the error is a cast failure
        // and not a missing key.
        Assert.IsType<InvalidCastException>(handle.Error);
    }

    /// <summary>
    /// Requests its load in Start and records what the code after the await sees. The values of -1
    /// mean that the await has not resumed yet.
    /// </summary>
    private sealed class Loader : Component
    {
        public string? Loaded;
        public int FrameAfterAwait = -1;
        public int Thread = -1;

        /// <summary>
        /// Start cannot be awaited, so the task is let go with Forget and the test learns of the
        /// end only through the fields.
        /// </summary>
        protected internal override void Start() => Run().Forget();

        private async Task Run()
        {
            var palette = await Addressables.LoadAssetAsync<Palette>("Tests/AwaitedPalette").Task;
            Loaded = palette.Name;
            FrameAfterAwait = Time.FrameCount;
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Awaiting_a_load_resumes_on_the_main_thread_in_the_frame_it_completes()
    {
        using var host = new HeadlessHost();
        Addressables.Catalog.Register("Tests/AwaitedPalette", new Palette());
        var loader = new GameObject("loader").AddComponent<Loader>();
        // This frame runs Start, which only makes the request, so Loaded is still null.
        host.Step();
        Assert.Null(loader.Loaded);
        // FrameCount has already moved on after the step, hence the minus one: if Start ran in
        // frame 5, it now reads 6, and the await has to resume in 6.
        int startFrame = Time.FrameCount - 1;
        host.Step();
        Assert.Equal("warm", loader.Loaded);
        Assert.Equal(startFrame + 1, loader.FrameAfterAwait);
        Assert.Equal(Environment.CurrentManagedThreadId, loader.Thread);
    }

    [Fact]
    public void Reference_counts_belong_to_one_runtime()
    {
        using (var first = new HeadlessHost())
        {
            Addressables.Catalog.Register("Tests/Shared", new Palette());
            // This handle is not released, so the count is still 1 when the first host is disposed
            // and the 0 read later must come from the new runtime.
            Addressables.LoadAssetAsync<Palette>("Tests/Shared");
            Assert.Equal(1, Addressables.GetReferenceCount("Tests/Shared"));
        }
        using var second = new HeadlessHost();
        Assert.Equal(0, Addressables.GetReferenceCount("Tests/Shared"));
        var init = Addressables.InitializeAsync();
        // A second call hands back the same pending task, and it takes a frame to complete it.
        Assert.Same(init, Addressables.InitializeAsync());
        Assert.False(init.IsCompleted);
        second.Step();
        Assert.True(init.IsCompletedSuccessfully);
    }
}
