using Quelvar.Engine;

namespace Quelvar.Content;

/// <summary>The physics layers the static data's masks are built from.</summary>
public static class GameLayers
{
    public const int Enemy = 8;
    public const int Player = 9;
    public const int Stairs = 10;
    public const int ShootBlock = 11;
    public const int WallTransparent = 12;
    public const int Collectable = 13;
    public const int GrenadeBulletContact = 14;
    public const int Shield = 15;
    public const int EnvObject = 16;
    /// <summary>The loot box's model, which its own camera films for the loot-box window.</summary>
    public const int LootBoxView = 17;

    public static void Register()
    {
        LayerMask.SetName(Enemy, "Enemy");
        LayerMask.SetName(Player, "Player");
        LayerMask.SetName(Stairs, "Stairs");
        LayerMask.SetName(ShootBlock, "ShootBlock");
        LayerMask.SetName(WallTransparent, "WallTransparent");
        LayerMask.SetName(Collectable, "Collectable");
        LayerMask.SetName(GrenadeBulletContact, "GrenadeBulletContact");
        LayerMask.SetName(Shield, "Shield");
        LayerMask.SetName(EnvObject, "EnvObject");
        LayerMask.SetName(LootBoxView, "LootBoxView");
    }
}
