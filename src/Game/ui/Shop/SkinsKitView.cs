/*
 * Fills the kit tile from two sources in the static data: the shop's kit gives each skin's id and
 * sprite name, and the player's skin configs give the name and bonus for that id. Awake fetches
 * the services, fills the tile, then hooks the store button, whose completed purchase is reported
 * to analytics as a special pack.
 */
using System.Globalization;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>The skins kit tile: each skin's picture, name and bonus, the kit's tickets and its price.</summary>
public class SkinsKitView : Component
{
    public StoreButton? IAPButton;
    public Image[] Icons = Array.Empty<Image>();
    public TextLabel[] Titles = Array.Empty<TextLabel>();
    public TextLabel[] SkillTexts = Array.Empty<TextLabel>();
    public TextLabel? Cost;
    public TextLabel? TicketsCount;
    /// <summary>Finds an icon sprite by name; set by the template.</summary>
    public Func<string, Sprite?>? IconLookup;

    private IStaticDataService? _staticDataService;
    private GameAnalyticsFeature? _gameAnalyticsFeature;

    protected override void Awake()
    {
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        _gameAnalyticsFeature = AllServices.Container.Single<GameAnalyticsFeature>();
        // Icons are looked up during this call, so IconLookup has to be set before Awake, or
        // UpdateIconsAndTexts called again afterwards.
        UpdateIconsAndTexts();
        IAPButton?.OnPurchaseComplete.AddListener(BuySkinsPack);
        if (Cost != null) Cost.Text = IAPButton.GetPriceString();
        if (TicketsCount != null && _staticDataService != null)
            TicketsCount.Text = string.Format(CultureInfo.InvariantCulture, "X{0} TICKETS", _staticDataService.Shop.SkinsKit.TicketsCount);
    }

    public void UpdateIconsAndTexts()
    {
        if (_staticDataService == null) return;
        var skins = _staticDataService.Shop.SkinsKit.Skins;
        var configs = _staticDataService.ForPlayer().SkinsConfigs;
        // Icons sets the limit for the texts too: with 2 icons and 3 titles, the third title is
        // not written.
        for (int i = 0; i < Icons.Length && i < skins.Length; i++)
        {
            // A skin without a sprite name keeps the image's present sprite, while a name that is
            // not found sets it to null.
            if (!string.IsNullOrEmpty(skins[i].Sprite)) Icons[i].Sprite = IconLookup?.Invoke(skins[i].Sprite!);
            var config = Find(configs, skins[i].SkinId);
            // A skin without a config has its icon by now, but its texts stay as they were.
            if (config == null) continue;
            if (i < Titles.Length) Titles[i].Text = config.Name ?? "";
            // The tile has room for one bonus per skin, so the first is shown; a skin with none
            // leaves the text unchanged.
            if (i < SkillTexts.Length && config.BonusData.Count > 0)
            {
                var bonus = config.BonusData[0];
                SkillTexts[i].Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", bonus.ValuePercents, bonus.SkinBonusType.GetText());
            }
        }
    }

    public void BuySkinsPack(StoreProduct product) => _gameAnalyticsFeature?.OnPurchase(product, PurchaseType.Special_packs);

    private static SkinConfig? Find(SkinConfig[] configs, int id)
    {
        // With duplicate ids the first config wins.
        foreach (var config in configs) if (config.Id == id) return config;
        return null;
    }
}
