/*
 * Checks the key table and the pause tracker that stand between the Raylib window and the engine.
 * The key test compares counts to rule out shared keys, then spot-checks four mappings. The pause
 * test feeds one tracker a run of window states, so the order of the steps matters.
 */
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;
using Raylib_cs;

namespace Quelvar.Desktop.Tests.Hosting;

public class HostingTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        Assert.Equal(keys.Length, KeyMap.All.Length);
        // As many distinct Raylib keys as engine keys means that no two entries share one.
        Assert.Equal(keys.Length, KeyMap.All.Select(k => k.Raylib).Distinct().Count());
        Assert.Equal(KeyboardKey.Q, KeyMap.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, KeyMap.ToRaylib(Key.Alpha7));
        Assert.Equal(KeyboardKey.F12, KeyMap.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Escape, KeyMap.ToRaylib(Key.Escape));
    }

    [Fact]
    public void Focus_changes_become_pause_changes_once_the_window_has_had_focus()
    {
        var tracker = new PauseTracker();
        // (focused, minimised) -> (changed, paused)
        var steps = new (bool Focused, bool Minimized, bool Changed, bool Paused)[]
        {
            (false, false, false, false), // never focused yet: a bare virtual display, not a background app
            (true, false, false, false),
            (false, false, true, true),
            (false, false, false, true),
            (true, false, true, false),
            (true, true, true, true),     // minimised pauses even while focused
            (true, false, true, false),
        };
        foreach (var s in steps)
        {
            // A change is reported only when the paused state flips: the second unfocused step in
            // a row stays paused but unchanged.
            bool changed = tracker.Update(s.Focused, s.Minimized, out bool paused);
            Assert.Equal((s.Changed, s.Paused), (changed, paused));
        }
    }
}
