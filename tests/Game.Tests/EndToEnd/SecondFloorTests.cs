/*
 * Checks that the upper floor of a carriage is not drawn while the player is below it and is drawn
 * once the player is upstairs. The test buys walls, stairs and a guard, compares the floor's
 * meshes with the activator's renderers, then steers the player up and down again and reads the
 * meshes' visibility on each level. AssertInView tests the sight line from the camera to the
 * guard: Crosses discards renderers by their bounding box, and HitsTriangle decides for those that
 * remain.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>The first carriage alone with walls, upper floor, stairs and a guard bought, walked through with the joystick.</summary>
public class SecondFloorTests
{
    [Fact]
    public void Climbing_the_stairs_fades_the_upper_floor_in_and_walking_down_leaves_the_guard_under_it_in_view()
    {
        using var game = new PlayedGame();
        var train = game.Level.Train!;
        var first = train.Carriges[0];
        var mark = train.Activators[0];
        game.Game.Service<IWalletService>().AddCoins(100_000);
        var shop = game.Game.Service<ActivateEnvFeature>();
        Assert.True(shop.Activate(ActivatableObjectType.Walls, 1, 0, first.GameObject));
        Assert.True(shop.Activate(ActivatableObjectType.Stairs, 1, 0, first.GameObject));
        // The lookup has to include inactive objects, since the guard's parent is switched on only
        // after the purchase below.
        var guard = first.GetComponentInChildren<Security>(includeInactive: true)!;
        Assert.True(shop.Activate(ActivatableObjectType.Security, 1, 0, guard.GameObject));
        first.SecurityParent!.GameObject.SetActive(true); // as the build phase does from the guard's stage on
        game.StepSeconds(1.5f);

        var upperFloor = first.SecondFloor!;
        var floorMeshes = upperFloor.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.True(upperFloor.ActiveInHierarchy);
        Assert.NotEmpty(floorMeshes);
        Assert.All(floorMeshes, r => Assert.Contains(r, mark.Renderers));
        Assert.All(floorMeshes, r => Assert.False(r.Visible));
        AssertInView(guard.GameObject, game.Player.GameObject);

        // Zombies that chase the player can follow up the stairs.
        var deck = first.Transform.Position + new Vector3(-0.8f, 1.2f, -2f);
        var upstairs = first.Transform.Position + new Vector3(-0.8f, 3.8f, 3f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(deck, upstairs, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A complete status does not tell at which height the route ended. The last corner above
        // 3.5 shows that it reached the upper floor and not the deck.
        Assert.True(path.GetCorner(path.CornerCount - 1).Y > 3.5f);

        // Back along the aisle to the closed back door, across to the foot of the stairs, and up.
        game.Steer(new Vector2(0, 120), 1.5f);
        game.Steer(new Vector2(120, 0), 0.4f);
        // Pins the state at the foot of the stairs, so that the change seen after the next steer
        // can only come from the climb.
        Assert.True(game.Player.Transform.Position.Y < 2f);
        Assert.False(mark.IsShown);
        game.Steer(new Vector2(0, -120), 1.2f);
        Assert.True(game.Player.Transform.Position.Y > 3.5f, "the player did not get up: " + game.Player.Transform.Position);
        game.StepSeconds(0.3f);
        Assert.All(floorMeshes, r => Assert.True(r.Visible));
        // Visible only says that the meshes are drawn. An alpha of 1, to three decimals, shows
        // that the fade has also run to its end.
        Assert.All(floorMeshes, r => Assert.Equal(1, r.SharedMaterial!.Color.A, 3));

        game.Steer(new Vector2(0, 120), 1.2f);
        Assert.True(game.Player.Transform.Position.Y < 2f, "the player did not get down: " + game.Player.Transform.Position);
        game.StepSeconds(0.3f);
        Assert.All(floorMeshes, r => Assert.False(r.Visible));
        AssertInView(guard.GameObject, game.Player.GameObject);
        game.AssertNoErrors();
    }

    /// <summary>No drawn mesh but the target's own (and the player's) crosses the line from the camera to the target.</summary>
    private static void AssertInView(GameObject target, GameObject player)
    {
        var camera = Camera.Main!;
        var targetMeshes = target.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(targetMeshes, r => r.Visible);
        var aim = targetMeshes[0].WorldBounds.Center;
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            // The target's own meshes surround the aim point and would block every sight line, so
            // they are left out along with the player's.
            if (!renderer.Visible || renderer.Transform.IsChildOf(target.Transform) || renderer.Transform.IsChildOf(player.Transform)) continue;
            // A box encloses more space than its mesh, so a missed box rules the renderer out
            // cheaply, while a crossed one still needs the triangle test.
            if (!Crosses(renderer.WorldBounds, camera.Transform.Position, aim)) continue;
            Assert.False(HitsTriangle(renderer, camera.Transform.Position, aim), $"{renderer.GameObject.Name} hides {target.Name} from the camera");
        }
    }

    /// <summary>
    /// Möller–Trumbore intersection of the line with each triangle, in world space. Since d is the
    /// full, unnormalised way from start to end, t is a fraction of that way: 0 at the camera, 1 at
    /// the aim point.
    /// </summary>
    private static bool HitsTriangle(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        var mesh = renderer.Mesh!;
        var world = renderer.Transform.LocalToWorldMatrix;
        var d = to - from;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], world);
            var e1 = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], world) - a;
            var e2 = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], world) - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means that the line runs parallel to the triangle or the
            // triangle has no area; dividing by it would give meaningless u, v and t.
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) / det;
            if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0 && t < 0.98f) return true;
        }
        return false;
    }

    /// <summary>
    /// Slab test: each axis gives the stretch of the line that lies between the box's two faces,
    /// and the box is crossed only if the three stretches overlap. For example, 0.4 to 0.6 on x and
    /// 0.7 to 0.9 on y leave enter 0.7 above leave 0.6, so the result is false.
    /// </summary>
    private static bool Crosses(Bounds box, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float enter = 0, leave = 0.98f; // stop short of the target itself
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], dir = d[axis], min = box.Min[axis], max = box.Max[axis];
            // A line parallel to this pair of faces cannot be divided by its direction. It is
            // either outside them along its whole length, or the axis sets no limit.
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / dir, t1 = (max - o) / dir;
            // With a negative direction the line meets the max face first, so the two fractions
            // are swapped to keep t0 as the entry.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
