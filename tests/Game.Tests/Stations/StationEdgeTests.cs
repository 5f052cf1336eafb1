/*
 * Puts the player inside a station and steers it at the edges to see that it cannot leave walkable
 * ground. InsideStation does the entry by button and walk, then hands over a running game that
 * each test disposes. One test pushes in fixed directions for a long time; the other moves the
 * player out over the drop and expects PlayerFallGuard to bring it back.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Services.Factories;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Stations;

public class StationEdgeTests
{
    private const int FirstStation = 3;
    private const int ForestBossArena = 7;

    /// <summary>
    /// Either HUD button may appear, since a boss arena has its own, so the visible one is tapped.
    /// The wait lasts until the scripted walk inside is over as well, so the tests start steering
    /// only when it has ended.
    /// </summary>
    private static (PlayedGame Play, Station Station) InsideStation(int stage)
    {
        var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = stage);
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy || play.Hud.StationBossButton.GameObject.ActiveInHierarchy, 10f));
        play.Tap(play.Hud.StationButton.GameObject.ActiveInHierarchy ? play.Hud.StationButton : play.Hud.StationBossButton);
        var station = play.Game.Service<IEnvFactory>().Station!;
        Assert.True(play.StepUntil(() => station.IsPlayerOnTheStation && !play.Player.PlayerMovement!.IsMoveByAi, 15f));
        // Nobody interferes with the walk.
        foreach (var enemy in play.Tracker.Enemies) enemy.GameObject.SetActive(false);
        return (play, station);
    }

    [Theory]
    // stage, joystick push (screen right, up)
    [InlineData(FirstStation, 1, 0)]
    [InlineData(FirstStation, 0, 1)]
    [InlineData(FirstStation, 0, -1)]
    [InlineData(ForestBossArena, 1, 0)]
    [InlineData(ForestBossArena, 1, 1)]
    [InlineData(ForestBossArena, 1, -1)]
    [InlineData(ForestBossArena, 0, 1)]
    [InlineData(ForestBossArena, 0, -1)]
    [InlineData(ForestBossArena, -1, 0)]
    public void Walking_hard_at_any_edge_of_a_station_keeps_the_player_on_walkable_ground(int stage, int right, int up)
    {
        var (play, _) = InsideStation(stage);
        using var game = play;
        float floor = play.Player.Transform.Position.Y;

        // Screen Y grows downwards, so the upward part is negated: a push of (1, 1) becomes (120,
        // -120).
        play.Steer(new Vector2(right, -up) * 120f, 20f);

        var at = play.Player.Transform.Position;
        Assert.True(at.Y > floor - 0.3f, $"the player stands at {at}, below the floor at {floor}");
        // A player put back after a fall would pass the height check, so the log is searched for
        // the fall itself.
        Assert.False(play.Game.Logs.Contains("fell off"), "the edge let the player walk off");
    }

    [Fact]
    public void A_player_who_still_drops_off_is_put_back_where_it_last_stood_on_walkable_ground()
    {
        var (play, station) = InsideStation(ForestBossArena);
        using var game = play;
        var player = play.Player;
        var guard = player.GetComponent<CodeBase.Combat.PlayerFallGuard>()!;
        // A short walk gives the guard a grounded position to remember, without which there would
        // be no place to return to.
        play.Steer(new Vector2(0, -120f), 0.3f);
        Assert.True(guard.HasLastGrounded);
        var stood = guard.LastGrounded;

        // Out past the far wall (the platform reaches out along +x), in the air above the drop, walking on.
        player.Transform.Position = stood + new Vector3(30f, 0, 0);
        play.Steer(new Vector2(0, -120f), 3f);

        Assert.True(play.Game.Logs.Contains("fell off"));
        Assert.True(player.Transform.Position.Y > stood.Y - 0.3f, $"the player is at {player.Transform.Position}");
        // Height alone could be right in mid-air, so there must also be navigable ground within 1
        // unit.
        Assert.True(NavMesh.SamplePosition(player.Transform.Position, out _, 1f, NavMesh.AllAreas), "the player is not back on walkable ground");
        play.AssertNoErrors();
    }
}
