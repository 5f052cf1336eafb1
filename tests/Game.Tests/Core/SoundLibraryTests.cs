using Quelvar.Content.Sounds;

namespace Quelvar.Game.Tests.Core;

/// <summary>
/// The library is shared by the whole process and made on first use, so these tests hold whatever any other test
/// made already: they check what is true in every order.
/// </summary>
public class SoundLibraryTests
{
    [Fact]
    public async Task A_clip_asked_for_while_the_warm_up_runs_is_the_one_clip_of_its_name_and_not_silent()
    {
        var warmUp = Task.Run(SoundLibrary.WarmUp);
        // The last names are the ones the worker reaches last.
        var asked = SoundLibrary.Names.Reverse().Select(name => SoundLibrary.TryGet(name, out var clip) ? clip : null).ToList();
        await warmUp;

        var all = SoundLibrary.All;
        Assert.Equal(SoundLibrary.Names.Length, all.Count);
        foreach (var (name, clip) in SoundLibrary.Names.Reverse().Zip(asked))
        {
            Assert.NotNull(clip);
            Assert.Same(all[name], clip);
            Assert.True(SoundLibrary.IsMade(name));
            Assert.Equal(name, clip.Name);
            Assert.Contains(clip.Samples, s => s != 0f);
        }
    }

    [Fact]
    public void An_unknown_name_is_no_clip_and_makes_nothing()
    {
        Assert.False(SoundLibrary.TryGet("NoSuchSound", out _));
        Assert.False(SoundLibrary.IsMade("NoSuchSound"));
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("NoSuchSound"));
    }
}
