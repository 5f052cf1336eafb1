/*
 * Builds a small stand for enemy route tests: a train floor with a nav mesh, three target points
 * and a barricade with its destroyer. The constructor sets everything up in a fixed order, with
 * the context and the enemy templates first and the floor before the mesh is built from it. Zombie
 * then instantiates a registered template and gives it PlayerPoint as its goal; the test drives it
 * from there.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure;
using Quelvar.Content;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies;

/// <summary>
/// A carriage floor (top at 1.2, x from -1.5 to 1.5) with a barricade on its +x side, a jump point on the ground
/// beside it, a damage point on the floor behind the barricade and the player's aim point at the far end.
/// </summary>
internal sealed class RouteLayout
{
    public const float FloorTop = 1.2f;

    public readonly ProjectContext Context;
    public readonly Transform JumpPoint;
    public readonly Transform DamagePoint;
    public readonly Transform PlayerPoint;
    public readonly Barricade Barricade;
    public readonly BarricadeDestroer Destroer;

    public RouteLayout(float barricadeHealth = 3)
    {
        var context = new GameObject("ProjectContext");
        Context = context.AddComponent<ProjectContext>();
        Context.Initialize();
        EnemyContent.Register();

        var train = new GameObject("Train");
        var floor = new GameObject("Floor", train.Transform);
        // A box stands around its centre, so lifting it by half its height puts the underside at 0
        // and the top at FloorTop.
        floor.Transform.Position = new Vector3(0, FloorTop / 2, 0);
        floor.AddComponent<NavWalkable>().Size = new Vector3(3, FloorTop, 12);
        train.AddComponent<NavMeshSurface>().BuildNavMesh();

        JumpPoint = Point("JumpPoint", new Vector3(2.6f, 0, 0));
        DamagePoint = Point("DamagePoint", new Vector3(1.1f, FloorTop, 0));
        PlayerPoint = Point("PlayerPoint", new Vector3(-0.8f, FloorTop, -4.5f));

        var barricadeObject = new GameObject("Barricade");
        barricadeObject.Transform.Position = new Vector3(1.4f, FloorTop, 0);
        var health = barricadeObject.AddComponent<Health>();
        health.Max = barricadeHealth;
        // Restore comes after Max, so that it works from the new maximum and not from the default.
        health.Restore();
        Barricade = barricadeObject.AddComponent<Barricade>();
        Barricade.Health = health;
        Destroer = barricadeObject.AddComponent<BarricadeDestroer>();
        Destroer.Barricade = Barricade;
        // The box from (0.5, floor, -1.5) to (1.7, floor + 2, 1.5).
        Destroer.BarricadeOrigin = new Vector3(-0.3f, 1f, 0);
        // Used as half extents: the centre is (1.4, 1.2, 0) + (-0.3, 1, 0) = (1.1, 2.2, 0), and
        // 0.6 either way gives x from 0.5 to 1.7.
        Destroer.BarricadeDestination = new Vector3(0.6f, 1f, 1.5f);
        Destroer.EnemyMask = 1 << GameLayers.Enemy;
    }

    public Enemy Zombie(string kind = "Zombie_Tier_1", float chaseSpeed = 2.4f)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/" + kind)!, new Vector3(6, 0, 0), Quaternion.Identity);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.PlayerTransform = PlayerPoint;
        // Equal limits leave no spread, so the chase speed is exactly the one asked for.
        enemy.MinSpeedMoveToPlayer = enemy.MaxSpeedMoveToPlayer = chaseSpeed;
        return enemy;
    }

    private static Transform Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }
}
