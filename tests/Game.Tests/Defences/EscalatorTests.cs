/*
 * Checks the scrolling ground on its own, in a headless host with hand-built tiles instead of the
 * full game. Ground lays out the chain, each test starts it with Move, lets simulated time pass
 * and reads the speed, the flags or the positions. The timings rest on a steady ramp: a cruise
 * speed of 6 is reached or lost in two seconds, which is three units per second each second.
 */
using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Defences;

public class EscalatorTests
{
    private const float Tile = 10f;

    /// <summary>Four tiles front to back at z 15, 5, -5, -15, each joining the one before it with its front end.</summary>
    private static Escalator Ground(float speed, float stationSpeed = 0, int tiles = 4)
    {
        var root = new GameObject("Escalator");
        // The root stays inactive until speeds, tiles and mover are set, so the component does not
        // come alive with an empty chain.
        root.SetActive(false);
        var escalator = root.AddComponent<Escalator>();
        escalator.Speed = speed;
        escalator.StationSpeed = stationSpeed;
        for (int i = 0; i < tiles; i++)
        {
            var tile = new GameObject("Tile." + i, root.Transform);
            // Centres the row on the origin for whatever count is given: three tiles would stand
            // at 10, 0 and -10.
            tile.Transform.LocalPosition = new Vector3(0, 0, (tiles / 2f - 0.5f - i) * Tile);
            var part = tile.AddComponent<GroundPart>();
            // The start joint is at the higher z. The tile at 5 therefore starts at 10, exactly
            // where the tile at 15 ends.
            part.StartPos = Point(tile.Transform, Tile / 2);
            part.EndPos = Point(tile.Transform, -Tile / 2);
            escalator.Parts.Add(part);
        }
        escalator.InfiniteMover = new GameObject("Mover").Transform;
        root.SetActive(true);
        return escalator;
    }

    private static Transform Point(Transform tile, float z)
    {
        var go = new GameObject("Joint", tile);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        return go.Transform;
    }

    [Theory]
    [InlineData(-6f)]
    [InlineData(6f)]
    public void Starting_takes_two_seconds_to_cruise_and_a_stop_two_more_to_rest_in_either_direction(float speed)
    {
        using var host = new HeadlessHost();
        var ground = Ground(speed);
        ground.Move();
        host.StepSeconds(1f);
        // Halfway through the two-second ramp the speed is half of cruise, so 3 or -3.
        Assert.Equal(speed / 2, ground.CurrentSpeed, 0.2f);
        host.StepSeconds(1.1f);
        Assert.False(ground.IsAccelerating);
        Assert.Equal(speed, ground.CurrentSpeed, 0.2f);

        ground.StopEnvMove();
        host.StepSeconds(1f);
        Assert.True(ground.IsCanMove);
        Assert.Equal(speed / 2, ground.CurrentSpeed, 0.2f);
        host.StepSeconds(1.1f);
        Assert.False(ground.IsCanMove);
        Assert.False(ground.Slowdown);
        Assert.Equal(0f, ground.CurrentSpeed);

        // The flags and speed could read as stopped while something still moved, so the mover's
        // position is compared a second later too.
        var rest = ground.InfiniteMover!.Position;
        host.StepSeconds(1f);
        Assert.Equal(rest, ground.InfiniteMover.Position);
    }

    [Fact]
    public void A_stop_asked_for_while_speeding_up_still_brings_the_ground_to_rest()
    {
        using var host = new HeadlessHost();
        var ground = Ground(-6f);
        ground.Move();
        host.StepSeconds(0.5f);
        ground.StopEnvMove();
        // One second is enough here, not two, because the ground had gained only part of its
        // cruising speed when the stop was asked for.
        host.StepSeconds(1f);
        Assert.False(ground.IsCanMove);
        Assert.Equal(0f, ground.CurrentSpeed);
    }

    [Fact]
    public void A_stop_asked_for_at_rest_waits_and_the_next_start_forgets_it()
    {
        using var host = new HeadlessHost();
        var ground = Ground(-6f);
        ground.StopEnvMove();
        host.StepSeconds(0.5f);
        // The request stays pending at rest. If Move did not clear it, the ground would not be
        // cruising three seconds later.
        Assert.True(ground.StartStopMove);
        ground.Move();
        host.StepSeconds(3f);
        Assert.True(ground.IsCanMove);
        Assert.Equal(-6f, ground.CurrentSpeed, 0.2f);
    }

    [Fact]
    public void The_station_speed_restarts_a_slow_down_from_it()
    {
        using var host = new HeadlessHost();
        var ground = Ground(-6f, stationSpeed: -9f);
        ground.Move();
        host.StepSeconds(2.5f);
        ground.StopEnvMove();
        host.StepSeconds(1f);
        ground.SetStationSpeed();
        Assert.Equal(-9f, ground.CurrentSpeed);
        // Slowing keeps its rate of three units per second each second, so from -9 it needs three
        // seconds: still moving after 2.9, at rest after 3.1.
        host.StepSeconds(2.9f);
        Assert.True(ground.IsCanMove);
        host.StepSeconds(0.2f);
        Assert.False(ground.IsCanMove);
    }

    [Theory]
    [InlineData(-6f)]
    [InlineData(6f)]
    public void Moving_tiles_stay_one_seamless_chain_and_the_mover_travels_with_them(float speed)
    {
        using var host = new HeadlessHost();
        var ground = Ground(speed);
        ground.Move();
        float travelled = 0;
        for (int second = 0; second < 20; second++)
        {
            var before = ground.InfiniteMover!.Position.Z;
            host.StepSeconds(1f);
            travelled += ground.InfiniteMover.Position.Z - before;
            // Tiles sent round change their order along z, so the positions are sorted before
            // neighbours are compared.
            var z = ground.Parts.Select(p => p.Transform.Position.Z).OrderBy(v => v).ToArray();
            for (int i = 1; i < z.Length; i++) Assert.Equal(Tile, z[i] - z[i - 1], 0.05f);
            // The chain keeps covering the ground around the origin.
            Assert.InRange(z[0], -3 * Tile, 0);
            Assert.InRange(z[^1], 0, 3 * Tile);
        }
        Assert.Equal(MathF.Sign(speed), MathF.Sign(travelled));
        // The ramp covers about 6 units and the other 18 seconds about 108, so roughly 114 in
        // total. That is more than twice the chain's length of 40, so tiles must have been sent
        // round.
        Assert.True(MathF.Abs(travelled) > 100, $"travelled {travelled}");
    }

    [Fact]
    public void An_inactive_tile_is_never_sent_round()
    {
        using var host = new HeadlessHost();
        var ground = Ground(-6f);
        // The tile at -15 is the furthest along in the direction of travel, so it would be the
        // first to be sent round.
        var idle = ground.Parts[3];
        idle.GameObject.SetActive(false);
        ground.Move();
        host.StepSeconds(10f);
        // Ten seconds carry it about 54 units, to near -69. One trip round would have added 40 and
        // left it near -29, well short of the limit of -55.
        Assert.True(idle.Transform.Position.Z < -15f - 40f, $"at {idle.Transform.Position.Z}");
    }

    [Fact]
    public void Resetting_the_mover_while_moving_puts_it_at_the_origin_and_it_moves_on_from_there()
    {
        using var host = new HeadlessHost();
        var ground = Ground(-6f);
        ground.Move();
        // Three seconds put the ground at full speed, so the second after the reset covers a full
        // 6 units.
        host.StepSeconds(3f);
        ground.ResetInFiniteMover();
        Assert.Equal(Vector3.Zero, ground.InfiniteMover!.Position);
        host.StepSeconds(1f);
        Assert.Equal(-6f, ground.InfiniteMover.Position.Z, 0.2f);
    }
}
