using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The layer of the player's projectiles (enemies' damage intakes listen to it) and the pickups' collisions.</summary>
public static class CombatLayers
{
    public const int PlayerBullet = 17;
    public const string PlayerBulletName = "PlayerBullet";
    public static int PlayerBulletMask => 1 << PlayerBullet;

    public static void Register()
    {
        LayerMask.SetName(PlayerBullet, PlayerBulletName);
        // Pickups dropped together from one point would otherwise push each other apart at once.
        Physics.IgnoreLayerCollision(GameLayers.Collectable, GameLayers.Collectable);
    }
}
