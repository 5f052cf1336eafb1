/*
 * Looks up the player's rig and the skin's config through the service locator and hands both to
 * SkinLooks.Apply, leaving the rig alone when there is no player, static data or rig.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>Dresses the player's rig in a skin's colours, as the skin tab's previews show it.</summary>
public static class SwitchPlayerSkinLookExtensions
{
    public static void ApplySkinLook(this SwitchPlayerSkinFeature feature, int skinId)
    {
        var services = AllServices.Container;
        var player = services.Single<IGameFactory>()?.Level?.Player;
        var staticData = services.Single<IStaticDataService>();
        if (player == null || staticData == null) return;
        var rig = player.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        if (rig == null) return;
        // The first config with this id is used; an unknown id changes nothing.
        foreach (var config in staticData.ForPlayer().SkinsConfigs)
            if (config.Id == skinId) { SkinLooks.Apply(rig, config); return; }
    }
}
