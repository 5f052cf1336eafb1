using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The combat half of an enemy: a body the player's target finder can see, the damage intake listening to the
/// player's projectiles, the death, and the launch points of its loot.
/// </summary>
public static class EnemyCombatParts
{
    public static void Add(GameObject root, Enemy enemy, Health health, CapsuleCollider hitCollider)
    {
        // The hit capsule stays a trigger (projectiles enter it, barricades count it); a query-only copy of it is
        // what the target finder, which skips triggers, sees.
        var body = new GameObject("Body", root.Transform) { Layer = CombatLayers.EnemyBody }.AddComponent<CapsuleCollider>();
        body.Radius = hitCollider.Radius;
        body.Height = hitCollider.Height;
        body.Center = hitCollider.Center;

        // The enemy's own template may have set these up already.
        if (root.GetComponent<Damager>() == null)
        {
            var damager = root.AddComponent<Damager>();
            damager.Health = health;
            damager.DamageLayer = CombatLayers.PlayerBulletMask;
            damager.Renderer = enemy.Renderer;
            damager.IsBoss = enemy.IsBoss;
        }
        if (enemy.Death == null)
        {
            var death = root.AddComponent<Death>();
            death.Health = health;
            enemy.Death = death;
        }

        var spawner = enemy.CoinSpawner;
        if (spawner == null || spawner.SpawnPoins.Length > 0) return;
        spawner.Health = health;
        spawner.Force = 3f;
        var points = new Transform[5];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("CoinPoint" + i, spawner.Transform);
            point.Transform.LocalRotation = MathUtil.FromEuler(-55, i * 360f / points.Length, 0);
            points[i] = point.Transform;
        }
        spawner.SpawnPoins = points;
    }
}
