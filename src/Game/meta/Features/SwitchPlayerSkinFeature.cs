/*
 * Keeps the record of unlocked skins in the player's progress and applies a chosen skin to the
 * current level's player. SwitchSkin is the main path: it finds the config, saves the choice,
 * dresses the rig through PlayerLook, then clears the old bonuses and adds the new ones. Weapon
 * bonuses are stored first and the weapon upgraded afterwards, while health goes through
 * RestoreHealth. The player is looked up on each use, and when there is none the visual and bonus
 * steps do nothing.
 */
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Unlocks skins and dresses the player in one: its look (a model, or a colour on the default body) and its bonuses,
/// which go into the player's <see cref="BonusComponent"/> and from there into the weapon stats and the health.
/// </summary>
public class SwitchPlayerSkinFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameAnalyticsFeature _analyticsFeature;

    public SwitchPlayerSkinFeature(IGameFactory gameFactory, IStaticDataService staticData, IPersistentProgressService progressService, ISaveLoadService saveLoadService, GameAnalyticsFeature analyticsFeature)
    {
        _gameFactory = gameFactory;
        _staticData = staticData;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _analyticsFeature = analyticsFeature;
    }

    private PlayerProgress Progress => _progressService.Progress;
    private Player? Player => _gameFactory.Level?.Player;
    /// <summary>
    /// Null if any link is missing; bonuses are then still stored, but no weapon is upgraded.
    /// </summary>
    private Weapon? CurrentWeapon => Player?.Shooter?.CurrentWeapon;

    /// <summary>Records the skin as unlocked. Does not save; the callers do.</summary>
    public void UnlockSkin(int id)
    {
        var skin = Progress.GetSkinData(id);
        // A skin without a record gets one, and the list itself is created when absent. Unlocking
        // again reuses the record but still sends the analytics event.
        if (skin == null)
        {
            skin = new SkinData();
            (Progress.SkinDatas ??= new List<SkinData>()).Add(skin);
        }
        skin.Id = id;
        skin.Locked = false;
        _analyticsFeature.SkinUnlocked("hero", GetName(id), "common");
    }

    /// <summary>
    /// A skin with no record counts as locked.
    /// </summary>
    public bool IsUnlocked(int id) => Progress.GetSkinData(id) is { Locked: false };

    /// <summary>
    /// Does not consult IsUnlocked, so that check belongs to the caller. An unknown id returns
    /// before anything is changed or saved.
    /// </summary>
    public void SwitchSkin(int id)
    {
        var config = GetSkinConfig(id);
        if (config == null) return;
        // The choice is stored before dressing, so it is kept even when there is no player to
        // dress or the look can't be found.
        Progress.HeroStats.LastSelectedSkinId = id;
        _saveLoadService.SaveProgress();

        if (config.SkinType == SkinType.Model) SetMesh(config);
        else if (config.SkinType == SkinType.Color) SetColor(config);

        // Clearing must come before adding: a new skin lists only its own bonuses, and those of
        // the previous skin would otherwise remain for the types it leaves out.
        ClearAllBonuses();
        foreach (var bonus in config.BonusData)
            if (bonus != null) AddBonus(bonus.SkinBonusType, bonus.ValuePercents);
    }

    public SkinConfig? GetSkinConfig(int id)
    {
        // Empty entries are skipped, and the first config wins if two share an id.
        foreach (var config in _staticData.ForPlayer().SkinsConfigs)
            if (config != null && config.Id == id) return config;
        return null;
    }

    public void SetColor(SkinConfig config)
    {
        var rig = PlayerRig();
        if (rig == null) return;
        var data = _staticData.ForPlayer();
        // The default body goes on first to replace the mesh and head wear of a model skin worn
        // before. The tint must come last, since dressing overwrites the shirt's material.
        PlayerLook.Dress(rig, data.DefalultMesh);
        // With equal addresses the first call has already copied the materials, so the second is
        // skipped.
        if (data.DefaultMaterial != data.DefalultMesh) PlayerLook.Dress(rig, data.DefaultMaterial, materialsOnly: true);
        if (config.Color != null) PlayerLook.Tint(rig, config.Color.ToColor());
    }

    public void SetMesh(SkinConfig config)
    {
        var rig = PlayerRig();
        if (rig == null) return;
        // Fails on an empty address, an unknown template or a template without a rig. SwitchSkin
        // goes on regardless and applies the skin's bonuses.
        if (!PlayerLook.Dress(rig, config.Mesh))
        {
            Log.Warning($"Skin {config.Id} has no look at '{config.Mesh}'; the player keeps the current one.");
            return;
        }
        // A separate material look is laid over the mesh; it has to follow the full dressing,
        // which copies materials too.
        if (!string.IsNullOrEmpty(config.MeshMaterial) && config.MeshMaterial != config.Mesh)
            PlayerLook.Dress(rig, config.MeshMaterial, materialsOnly: true);
    }

    public void ClearAllBonuses()
    {
        var bonus = Player?.BonusComponent;
        if (bonus != null) bonus.Clear();
        // The weapon is upgraded after the clear so that it works from the emptied bonuses.
        // RestoreHealth(0) then brings the maximum down to the upgraded value alone.
        CurrentWeapon?.Upgrade();
        RestoreHealth(0);
    }

    /// <summary>A bonus of a type replaces the one set before it.</summary>
    public void AddBonus(SkinBonusType type, float value)
    {
        var bonus = Player?.BonusComponent;
        // Without a bonus component nothing is applied, health included.
        if (bonus == null) return;
        switch (type)
        {
            case SkinBonusType.WeaponDamage:
                bonus.BonusDamagePercents = value;
                CurrentWeapon?.Upgrade();
                break;
            case SkinBonusType.WeaponFireRate:
                bonus.BonusFireRatePercents = value;
                CurrentWeapon?.Upgrade();
                break;
            // Only stored; unlike damage and fire rate, it needs no weapon upgrade.
            case SkinBonusType.Coins:
                bonus.BonusCoins = value;
                break;
            case SkinBonusType.Health:
                RestoreHealth(value);
                break;
        }
    }

    /// <summary>The health bonus is in points: the maximum is the upgraded maximum plus it, and the current health never passes the maximum.</summary>
    public void RestoreHealth(float count)
    {
        var player = Player;
        if (player == null) return;
        if (player.BonusComponent != null) player.BonusComponent.BonusHealth = count;
        var health = player.Health;
        if (health == null) return;
        // The maximum is rebuilt from the upgrade level, so repeated calls don't stack it, while
        // count is added to the current health on each call. With an upgraded maximum of 100 and
        // 90 health, a count of 20 gives 110 of 120; a following count of 0 gives 100 of 100.
        health.Max = _staticData.ForPlayer().GetActualMaxHealth(Progress.HeroStats.MaxHealthLevel) + count;
        health.Current = MathF.Min(health.Current + count, health.Max);
        health.UpdateMax();
    }

    /// <summary>
    /// UnlockSkin sends this name to analytics, so ids 6, 7 and 8 can't be told apart there, and an
    /// id not listed is sent as an empty name.
    /// </summary>
    public string GetName(int id) => id switch
    {
        0 => "classic",
        1 => "pirate",
        2 => "ninja",
        3 => "soldier",
        4 => "cyber",
        5 => "scifi",
        6 or 7 or 8 => "color",
        _ => "",
    };

    /// <summary>
    /// Inactive objects are searched too, so a hidden player can still be dressed.
    /// </summary>
    private HumanoidRig? PlayerRig() => Player?.GetComponentInChildren<HumanoidRig>(includeInactive: true);
}
