/*
 * Gathers shared compile-time values: numbers, shader property names, string keys and asset names.
 * Being const, they are copied into each assembly that uses them, so a changed value reaches
 * another assembly only when that one is rebuilt.
 */
namespace CodeBase.Utilities;

public static class Constants
{
    public const float Epsilon = 0.001f;
    public const float WaitPerStates = 2.0f;
    public const int MaxBars = 12;

    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string EmissionColor = "_EmissionColor";
    public const string OutlineWidth = "_OutlineWidth";
    public const string ShadowColor = "_SColor";

    public const string KeySendGameQuit = "quelvar.GameQuit";
    public const string KeyGameState = "quelvar.GameState";
    public const string KeyGameLevelIndex = "quelvar.LevelIndex";
    public const string KeyGameStageIndex = "quelvar.StageIndex";
    public const string KeyGameLevelTime = "quelvar.LevelTime";
    public const string KeyGameLevelProgress = "quelvar.LevelProgress";
    /// <summary>
    /// A separate key from "quelvar.StageIndex"; the two are not interchangeable.
    /// </summary>
    public const string KeyGameLevelStageID = "quelvar.StageID";
    public const string KeyGameLevelLevelType = "quelvar.LevelType";
}

public static class AssetAddress
{
    public const string HeroPath = "Player";
    public const string Loot = "Loot";
    public const string HudPath = "Hud";
    public const string Spawner = "SpawnPoint";
    public const string LevelTransferTrigger = "LevelTransferTrigger";
    public const string Joystick = "Joystick";
    public const string GroundBasePath = "GroundBase";
    /// <summary>
    /// The value does not follow the constant's name, so a search for the asset has to use "AK47".
    /// </summary>
    public const string WeaponMachinePath = "AK47";
    public const string WeaponFlameThrowerPath = "FlameThrower";
}
