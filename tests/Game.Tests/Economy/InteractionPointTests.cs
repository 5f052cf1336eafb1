/*
 * Drives one OnTriggerEnterActionInvoker through its trigger mode and its polling mode in a booted
 * game and checks the order of the arrivals and departures it reports. A test builds a Spot at
 * Far, creates Body boxes beside it, and moves them on and off with MoveTo, which also steps the
 * game so that detection can run. Spot.Events is not cleared between steps, so each assertion
 * repeats the whole history so far, and adding or reordering a move changes the later expected
 * lists.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Services.StaticData;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Economy;

/// <summary>Stand-on spots detecting the player's layer, in the booted game, away from the train.</summary>
public class InteractionPointTests
{
    /// <summary>
    /// Spot and bodies are both placed relative to this point, so an offset of Vector3.Zero is on
    /// the spot and (0, 0, 20) is world (40, 0, 60), well clear of it.
    /// </summary>
    private static readonly Vector3 Far = new(40, 0, 40);

    private sealed class Spot
    {
        public readonly OnTriggerEnterActionInvoker Point;
        public readonly List<string> Events = new();

        public Spot(bool polling)
        {
            var go = new GameObject("Spot");
            go.Transform.Position = Far;
            // A polling spot gets no collider, so its detection cannot come from trigger contacts.
            // The trigger box reaches 0.7 from its centre, so a 0.5 wide body overlaps it until
            // the centres are 0.95 apart on x or z.
            if (!polling)
            {
                var trigger = go.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(1.4f, 1f, 1.4f);
            }
            Point = go.AddComponent<OnTriggerEnterActionInvoker>();
            Point.UseUpdate = polling;
            Point.OnPlayerCame += () => Events.Add("came");
            Point.OnPlayerGone += () => Events.Add("gone");
        }
    }

    /// <summary>
    /// Static data holds the layer as a bit mask while GameObject.Layer takes an index, so the
    /// position of the lowest set bit is used: a mask of 64 gives 6. The mask must have exactly one
    /// bit set for the two to agree.
    /// </summary>
    private static int PlayerLayer(PlayedGame play) =>
        System.Numerics.BitOperations.TrailingZeroCount(play.Game.Service<IStaticDataService>().ForLayers().PlayerLayer);

    private static GameObject Body(string name, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1.6f, 0.5f);
        box.IsTrigger = trigger;
        // Starts ten units to the side, so creating a body raises nothing and the first arrival
        // comes from a MoveTo.
        go.Transform.Position = Far + new Vector3(10, 0, 0);
        return go;
    }

    private static void MoveTo(PlayedGame play, GameObject body, Vector3 offset)
    {
        body.Transform.Position = Far + offset;
        // Setting the position raises no event by itself; the steps give the spot time to notice
        // the change before the caller asserts.
        play.Step(2);
    }

    [Fact]
    public void A_trigger_spot_counts_the_first_player_collider_in_and_the_first_out_and_ignores_the_rest()
    {
        using var play = new PlayedGame();
        var spot = new Spot(polling: false);
        int layer = PlayerLayer(play);
        var (first, second, stranger) = (Body("first", layer), Body("second", layer), Body("stranger", 0));

        MoveTo(play, stranger, Vector3.Zero);
        Assert.Empty(spot.Events);
        MoveTo(play, first, Vector3.Zero);
        // Overlaps the spot while the first body is still on it, so a second player collider must
        // not add another "came".
        MoveTo(play, second, new Vector3(0.2f, 0, 0));
        Assert.Equal(new[] { "came" }, spot.Events);
        Assert.True(spot.Point.IsTriggered);
        // Three bodies leave one after another, two of them on the player's layer, yet the list
        // gains a single "gone".
        MoveTo(play, first, new Vector3(0, 0, 20));
        MoveTo(play, second, new Vector3(0, 0, 20));
        MoveTo(play, stranger, new Vector3(0, 0, 20));
        Assert.Equal(new[] { "came", "gone" }, spot.Events);

        // Told the player is gone when they never came: it still says so.
        spot.Point.Exit();
        Assert.Equal(new[] { "came", "gone", "gone" }, spot.Events);
        // Reported gone while still standing on it, it reports an arrival only after a new entry.
        MoveTo(play, first, Vector3.Zero);
        spot.Point.Exit();
        // The body has not moved since Exit, so these steps show that merely staying inside a
        // trigger raises no new arrival.
        play.Step(3);
        Assert.Equal(new[] { "came", "gone", "gone", "came", "gone" }, spot.Events);

        // Hidden with the player on it (a buy spot put away for the fight): nothing is raised, and once shown again
        // the next step onto it counts.
        MoveTo(play, first, new Vector3(0, 0, 20));
        MoveTo(play, first, Vector3.Zero);
        spot.Point.GameObject.SetActive(false);
        // The body leaves while the spot is inactive, so no "gone" is recorded and the final list
        // ends with two "came" in a row.
        MoveTo(play, first, new Vector3(0, 0, 20));
        spot.Point.GameObject.SetActive(true);
        MoveTo(play, first, Vector3.Zero);
        Assert.Equal(new[] { "came", "gone", "gone", "came", "gone", "came", "came" }, spot.Events);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_polling_spot_sees_solid_player_colliders_only_while_active()
    {
        using var play = new PlayedGame();
        var spot = new Spot(polling: true);
        int layer = PlayerLayer(play);
        // Both bodies are on the player's layer and differ in IsTrigger alone, so the ghost being
        // ignored is down to its collider being a trigger.
        var (ghost, body) = (Body("ghost", layer, trigger: true), Body("body", layer));

        MoveTo(play, ghost, new Vector3(0, 0.5f, 0));
        Assert.Empty(spot.Events);
        MoveTo(play, body, new Vector3(0, 0.5f, 0));
        Assert.Equal(new[] { "came" }, spot.Events);

        spot.Point.Active = false;
        // The body really leaves here, but an inactive spot keeps its last state: no event, and
        // IsTriggered stays true. Once Active is set again, polling notices the absence and raises
        // the "gone" that was held back.
        MoveTo(play, body, new Vector3(0, 0, 20));
        Assert.Equal(new[] { "came" }, spot.Events);
        Assert.True(spot.Point.IsTriggered);
        spot.Point.Active = true;
        play.Step(2);
        Assert.Equal(new[] { "came", "gone" }, spot.Events);

        // Reported gone while standing on it: polling finds the player again at the next step.
        MoveTo(play, body, new Vector3(0, 0.5f, 0));
        spot.Point.Exit();
        // The body stays put, and unlike the trigger spot a polling one raises "came" again
        // without a new entry.
        play.Step(2);
        Assert.Equal(new[] { "came", "gone", "came", "gone", "came" }, spot.Events);
        play.AssertNoErrors();
    }
}
