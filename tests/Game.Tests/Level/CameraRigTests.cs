/*
 * Exercises the level camera from the rig that follows a target up to the framings, station moves,
 * virtual cameras and fog distances built around it. The rig test needs only a bare HeadlessHost,
 * while the others boot a level and fetch CameraSystem or FogFeature from its services. Each test
 * starts a movement, advances the virtual clock by chosen amounts and compares positions within a
 * tolerance. The step lengths are derived from delays and durations, so changing a setting moves
 * the moments that are checked.
 */
using System.Numerics;
using CodeBase.Features;
using CodeBase.Logic;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.LevelFlow;

public class CameraRigTests
{
    [Fact]
    public void The_rig_closes_a_share_of_the_gap_each_frame_and_stops_on_the_face_of_its_bounds()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(10, 0, 0);
        var rig = new GameObject("Rig").AddComponent<CameraMove>();
        rig.Target = target;
        host.Step();
        // The rig starts at the origin with a gap of 10, so after one frame its X is 10 times this
        // share. The clamp caps the share at the whole gap, so a long frame cannot carry the rig
        // past its target.
        float share = Math.Clamp(rig.Speed * Time.DeltaTime, 0, 1);
        Assert.Equal(10 * share, rig.Transform.Position.X, 3);

        var box = new GameObject("Bounds").AddComponent<BoxCollider>();
        // A box of size 4 around the origin reaches 2 units each way, so the target at (50, 1,
        // -30) is held to (2, 1, -2). Y stays 1 because it already lies inside.
        box.Size = new Vector3(4, 4, 4);
        rig.Init(box);
        target.Position = new Vector3(50, 1, -30);
        host.StepSeconds(3);
        Assert.Equal(new Vector3(2, 1, -2), rig.Transform.Position, new Vector3Comparer(0.01f));

        rig.Target = null;
        var resting = rig.Transform.Position;
        target.Position = Vector3.Zero;
        host.StepSeconds(1);
        Assert.Equal(resting, rig.Transform.Position);
    }

    [Fact]
    public void A_framing_runs_position_and_rotation_together_after_their_delays_and_then_calls_back()
    {
        using var game = LevelGame.Boot();
        var cameras = game.Service<CameraSystem>();
        var camera = cameras.Camera!.Transform;
        // Position waits 0.5 s and then runs for 0.5 s; rotation starts at once and runs for 1 s.
        // At 0.4 s only the rotation has begun, and at 1.1 s both have ended and the callback has
        // run.
        var settings = new CameraSettings
        {
            LocalPosition = new Vector3(3, 9, -5), LocalRotation = new Vector3(40, 10, 0),
            DurationPosition = 0.5f, DurationRotation = 1f, DelayPosition = 0.5f, DelayRotation = 0f,
        };
        var start = camera.LocalPosition;
        bool done = false;
        cameras.MoveAndRotateCamera(settings, () => done = true);

        game.StepSeconds(0.4f);
        Assert.Equal(start, camera.LocalPosition, new Vector3Comparer(0.001f));
        // Any difference from the main rotation is enough here: it shows that the rotation is
        // under way while the position still waits.
        Assert.NotEqual(Vector3.Zero, camera.LocalEulerAngles - cameras.MainSettings.LocalRotation);
        Assert.False(done);
        game.StepSeconds(0.7f);
        Assert.Equal(settings.LocalPosition, camera.LocalPosition, new Vector3Comparer(0.01f));
        Assert.True(done);
        Assert.Equal(settings.LocalRotation, camera.LocalEulerAngles, new Vector3Comparer(0.1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_station_move_goes_up_first_and_waits_only_when_asked(bool withDelay)
    {
        using var game = LevelGame.Boot();
        game.StepSeconds(1f);
        var cameras = game.Service<CameraSystem>();
        var camera = cameras.Camera!.Transform;
        var target = new GameObject("Point").Transform;
        bool done = false;
        cameras.MoveAndRotateCameraOnStation(cameras.StationRightSettings, target, () => done = true, withDelay);
        // The rig receives its new target in the call itself, not when the camera movement ends.
        Assert.Same(target, cameras.CameraMove!.Target);

        float top = cameras.YCameraPos.Y;
        Assert.True(game.Host.StepUntil(() => camera.LocalPosition.Y >= top - 0.001f, 120));
        // At 80 percent of the delay a waiting camera is still at the top, while one without the
        // delay must already have left it. This is the only point where the two rows differ.
        game.StepSeconds(cameras.YCameraMoveDelay * 0.8f);
        float heldFor = camera.LocalPosition.Y;
        Assert.Equal(withDelay, heldFor >= top - 0.001f);

        var settings = cameras.StationRightSettings;
        // Waits the full delay plus the longer of the two tracks, each counted as its own delay
        // and duration, so this is long enough with or without the hold.
        game.StepSeconds(cameras.YCameraMoveDelay + MathF.Max(settings.DelayPosition + settings.DurationPosition, settings.DelayRotation + settings.DurationRotation));
        Assert.True(done);
        Assert.Equal(settings.LocalPosition, camera.LocalPosition, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Virtual_cameras_follow_the_player_and_the_brain_blends_between_them()
    {
        using var game = LevelGame.Boot();
        var cameras = game.Service<CameraSystem>();
        var camera = cameras.Camera!.Transform;
        var player = game.Level().Player!.Transform;
        var brain = cameras.CinemachineBrain!;
        cameras.StraightCamera!.GameObject.SetActive(true);
        game.StepSeconds(1f);
        Assert.Same(cameras.StraightCamera, brain.ActiveVirtualCamera);
        Assert.Equal(player.Position + cameras.StraightCamera.FollowOffset, camera.Position, new Vector3Comparer(0.05f));

        var rotated = cameras.RotatedCamera!;
        rotated.GameObject.SetActive(true);
        // The straight camera is still active, so two frames are enough to show that the brain
        // picks the one switched on later and is in the middle of a blend.
        game.Step(2);
        Assert.Same(rotated, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // The half second on top of the blend time leaves room for the camera to settle on the
        // player's position plus the offset.
        game.StepSeconds(brain.DefaultBlend.Time + 0.5f);
        Assert.False(brain.IsBlending);
        Assert.Equal(player.Position + rotated.FollowOffset, camera.Position, new Vector3Comparer(0.05f));

        // Switched off again, the rig drives the camera as before.
        cameras.StraightCamera.GameObject.SetActive(false);
        rotated.GameObject.SetActive(false);
        game.Step();
        Assert.Null(brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Fog_switches_between_the_track_and_the_station_distances()
    {
        using var game = LevelGame.Boot();
        var fog = game.Service<FogFeature>();
        var data = game.Service<CodeBase.Services.StaticData.IStaticDataService>().EnvinronmentStaticData();
        // Station comes first, so the check of the default distances follows a call that had to
        // replace other values.
        fog.SetFogToStation();
        Assert.Equal((data.StartStationFogDistance, data.EndStationFogDistance), (RenderSettings.Current.FogStartDistance, RenderSettings.Current.FogEndDistance));
        fog.SetFogToDefault();
        Assert.Equal((data.StartDefaultFogDistance, data.EndDefaultFogDistance), (RenderSettings.Current.FogStartDistance, RenderSettings.Current.FogEndDistance));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal, so they must share a hash code. A
        /// constant is the simple way to keep that rule, because nearby vectors would otherwise
        /// hash differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
