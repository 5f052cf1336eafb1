using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The combat layers: the player's projectiles, the enemies' bodies, and which layers the pickups ignore.</summary>
public static class CombatLayers
{
    public const int PlayerBullet = 17;
    public const string PlayerBulletName = "PlayerBullet";
    public static int PlayerBulletMask => 1 << PlayerBullet;

    /// <summary>
    /// Enemies' solid bodies for the player's target finder, which skips triggers. They take part in queries only:
    /// no contacts and no trigger pairs, so they neither push the world about nor double an enemy's hits.
    /// </summary>
    public const int EnemyBody = 18;
    public const string EnemyBodyName = "EnemyBody";

    /// <summary>
    /// The solid part of a pickup that keeps it on the floor while its collectable collider is still off. Only the
    /// world touches it: the magnet never finds it and it neither pushes nor is pushed by characters or other pickups.
    /// </summary>
    public const int PickupContact = 19;
    public const string PickupContactName = "PickupContact";

    /// <summary>
    /// Ragdoll limbs of the dead: they land on the floors and walls but touch no character, pickup, projectile or
    /// other corpse, and no query of the living looks at them.
    /// </summary>
    public const int Ragdoll = 20;
    public const string RagdollName = "Ragdoll";

    /// <summary>
    /// The player's grenades, thrown weapons and blade: they meet enemies and the world, never the character, the
    /// pickups, the corpses or each other (a salvo must not set itself off).
    /// </summary>
    public const int PlayerWeapon = 21;
    public const string PlayerWeaponName = "PlayerWeapon";

    /// <summary>
    /// The ground beside the track as the pickups meet it: drops of the zombies shot down off the train land and lie
    /// there, in reach of the magnet at the carriage's edge and of the end-of-stage sweep. Nothing else touches it.
    /// </summary>
    public const int DropGround = 23;
    public const string DropGroundName = "DropGround";

    /// <summary>What the player's target finder searches.</summary>
    public static int TargetMask => (1 << GameLayers.Enemy) | (1 << EnemyBody);

    public static void Register()
    {
        LayerMask.SetName(PlayerBullet, PlayerBulletName);
        LayerMask.SetName(EnemyBody, EnemyBodyName);
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(EnemyBody, layer);
        // Zombies' hit triggers only answer the player's projectiles: a crowd pressed together would otherwise keep
        // hundreds of zombie-to-zombie trigger pairs that nothing listens to.
        Physics.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
        // Pickups thrown together out of a body would otherwise push each other, and the body, apart at once.
        Physics.IgnoreLayerCollision(GameLayers.Collectable, GameLayers.Collectable);
        Physics.IgnoreLayerCollision(GameLayers.Collectable, GameLayers.Enemy);
        Physics.IgnoreLayerCollision(GameLayers.Collectable, GameLayers.Player);
        LayerMask.SetName(PickupContact, PickupContactName);
        foreach (int layer in new[] { PickupContact, GameLayers.Collectable, GameLayers.Enemy, GameLayers.Player, GameLayers.Shield, PlayerBullet })
            Physics.IgnoreLayerCollision(PickupContact, layer);
        LayerMask.SetName(Ragdoll, RagdollName);
        foreach (int layer in new[] { Ragdoll, GameLayers.Collectable, GameLayers.Enemy, GameLayers.Player, GameLayers.Shield, PlayerBullet, PickupContact, GameLayers.GrenadeBulletContact })
            Physics.IgnoreLayerCollision(Ragdoll, layer);
        LayerMask.SetName(PlayerWeapon, PlayerWeaponName);
        foreach (int layer in new[] { PlayerWeapon, GameLayers.Player, GameLayers.Collectable, PickupContact, Ragdoll, PlayerBullet, GameLayers.Stairs })
            Physics.IgnoreLayerCollision(PlayerWeapon, layer);
        LayerMask.SetName(DropGround, DropGroundName);
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(DropGround, layer, layer != GameLayers.Collectable && layer != PickupContact);
    }
}
