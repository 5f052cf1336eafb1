/*
 * Fills the weapons tile from the static data: the shop's kit lists the weapons and tickets, and
 * the weapon stats supply each one's icon and name. Awake fetches the services before filling the
 * tile, since the fill method gives up without static data. A completed purchase is reported to
 * analytics as a special pack.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>The weapons kit tile: the kit's weapons with icons and names, its tickets and its price.</summary>
public class WeaponsKit : Component
{
    public Image[] Images = Array.Empty<Image>();
    public TextLabel[] ItemTexts = Array.Empty<TextLabel>();
    public TextLabel? PriceText;
    public TextLabel? TicketsCountText;
    public StoreButton? IAPButton;
    /// <summary>Finds an icon sprite by name; set by the template.</summary>
    public Func<string, Sprite?>? IconLookup;

    private IStaticDataService? _staticDataService;
    private GameAnalyticsFeature? _gameAnalyticsFeature;

    protected override void Awake()
    {
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        _gameAnalyticsFeature = AllServices.Container.Single<GameAnalyticsFeature>();
        InitImagesAndTexts();
        InitPriceText();
        IAPButton?.OnPurchaseComplete.AddListener(product => _gameAnalyticsFeature?.OnPurchase(product, PurchaseType.Special_packs));
    }

    public void InitImagesAndTexts()
    {
        if (_staticDataService == null) return;
        var kit = _staticDataService.Shop.WeaponsKit;
        var stats = _staticDataService.ForWeaponStats();
        // Images and texts are bounded separately, so 3 weapons with 2 images and 3 texts still
        // show all three names.
        for (int i = 0; i < kit.Weapons.Length; i++)
        {
            var weapon = kit.Weapons[i];
            if (i < Images.Length)
            {
                string icon = stats.GetIcon(weapon);
                // A weapon without an icon name clears the image, so no earlier sprite stays
                // beside the new name.
                Images[i].Sprite = icon.Length > 0 ? IconLookup?.Invoke(icon) : null;
            }
            if (i < ItemTexts.Length) ItemTexts[i].Text = stats.GetName(weapon);
        }
        if (TicketsCountText != null) TicketsCountText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "X{0} TICKETS", kit.TicketsCount);
    }

    public void InitPriceText()
    {
        // The text is empty if the store has not initialised by now, because GetPriceString
        // returns "" until then.
        if (PriceText != null) PriceText.Text = IAPButton.GetPriceString();
    }
}
