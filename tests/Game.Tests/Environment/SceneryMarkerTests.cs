/*
 * Tests that scenery boxes take part in physics queries only while something holds them on. The
 * first test boots a level, lets the ground move and compares the boxes found by an overlap query
 * before, during and after a lookup. The second needs just a bare host and follows nested holds
 * through the Enabled flag of three boxes.
 */
using System.Numerics;
using CodeBase.Env;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Environment;

public class SceneryMarkerTests
{
    /// <summary>
    /// Both tests' class shares this buffer, so a query's result is valid only up to its returned
    /// count and is cleared after use to drop references to the colliders. A query can report at
    /// most 2048 hits.
    /// </summary>
    private static readonly Collider[] Hits = new Collider[2048];

    // Every scenery box a station's clearing query could find, over the whole ground.
    private static HashSet<Collider> FoundOnTheGround()
    {
        int count = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(500), Hits, Quaternion.Identity, 1 << GameLayers.EnvObject, QueryTriggerInteraction.Collide);
        // The environment layer may hold other colliders, so hits without a GroundPart above them
        // are dropped. A set makes the later comparison independent of hit order.
        var found = Hits.Take(count).Where(c => c.GameObject.GetComponentInParent<GroundPart>() != null).ToHashSet();
        Array.Clear(Hits);
        return found;
    }

    [Fact]
    public void The_moving_grounds_boxes_stay_out_of_the_physics_world_and_a_lookup_finds_every_one_of_them_where_its_prop_is_now()
    {
        using var game = LevelGame.Boot();
        var markers = game.Level().Envinronment!.SceneryMarkers!;
        var escalator = game.Level().Envinronment!.Escalator!;
        Assert.NotEmpty(markers.Boxes);
        escalator.Move();
        game.StepSeconds(3f);
        // Without this guard a ground that stood still would pass the position check below without
        // proving anything.
        Assert.True(escalator.CurrentSpeed != 0);
        Assert.Empty(FoundOnTheGround());

        var prop = markers.Boxes[0];
        using (markers.Lookup())
        {
            Assert.Equal(markers.Boxes.ToHashSet(), FoundOnTheGround());
            // Where the tile has carried the prop, not where it was when the boxes were last on.
            var at = prop.Transform.TransformPoint(((BoxCollider)prop).Center);
            // A sphere of 0.01 around the box's present centre hits the prop only if physics has
            // its current pose; a stale pose would leave the box behind by the distance travelled.
            int count = Physics.OverlapSphereNonAlloc(at, 0.01f, Hits, 1 << GameLayers.EnvObject, QueryTriggerInteraction.Collide);
            Assert.Contains(prop, Hits.Take(count));
            Array.Clear(Hits);
        }
        Assert.Empty(FoundOnTheGround());
        // One more frame shows that the boxes stay out after the lookup ends and that no later
        // update brings them back.
        game.Step();
        Assert.Empty(FoundOnTheGround());
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Holds_nest_and_a_release_too_many_keeps_nothing_switched_on()
    {
        using var host = new HeadlessHost();
        var markers = new GameObject("Ground").AddComponent<SceneryMarkers>();
        for (int i = 0; i < 3; i++)
        {
            var box = new GameObject("Prop" + i, markers.Transform).AddComponent<BoxCollider>();
            box.Enabled = false;
            markers.Boxes.Add(box);
        }
        // Seen as a count, this hold makes 1, the lookup 2 and its disposal 1 again, so the boxes
        // stay enabled until the first Release.
        markers.Hold();
        using (markers.Lookup()) Assert.All(markers.Boxes, b => Assert.True(b.Enabled));
        Assert.True(markers.IsHeld);
        Assert.All(markers.Boxes, b => Assert.True(b.Enabled));
        markers.Release();
        // The surplus release must leave the count at 0. At -1 the next lookup would only reach 0,
        // and IsHeld would be false inside it.
        markers.Release();
        Assert.False(markers.IsHeld);
        Assert.All(markers.Boxes, b => Assert.False(b.Enabled));
        using (markers.Lookup()) Assert.True(markers.IsHeld);
        Assert.False(markers.IsHeld);
    }
}
