using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Balance;

/// <summary>
/// How the simple player spends between fights: repairs every barricade by walking into it, then buys what the
/// train offers in a fixed order of usefulness until the coins run out: a guard, the walls (and with them the
/// barricade), the next carriage once it can be paid in full (its guard and walls come next), the cheapest of the
/// vendor's damage, fire rate and health levels, and last spikes. Walls, guards, spikes and carriages are bought on
/// their spots, vendor levels through the skill-upgrade feature the vendor's buttons call.
/// </summary>
public sealed class Shopper
{
    private static readonly UpgradeType[] VendorUpgrades =
        { UpgradeType.UpgradeWeaponDamageLevel, UpgradeType.UpgradeWeaponFireRate, UpgradeType.UpgradePlayerMaxHealth };

    private readonly BalanceGame _game;
    public List<string> Bought { get; } = new();

    public Shopper(BalanceGame game) => _game = game;

    public void Spend()
    {
        Bought.Clear();
        RepairBarricades();
        FollowTutorial();
        for (int guard = 0; guard < 40; guard++)
            if (!BuyOne()) break;
    }

    private bool BuyOne()
    {
        var wallet = _game.Service<IWalletService>();
        int coins = wallet.GetCoins();
        var spots = EngineObject.FindObjectsOfType<BuyPropsPlatform>();
        if (BuySpot(spots, ActivatableObjectType.Security, coins)) return true;
        if (BuySpot(spots, ActivatableObjectType.Walls, coins)) return true;
        if (BuyCarriage(coins)) return true;
        if (BuyVendorLevel(coins)) return true;
        return BuySpot(spots, ActivatableObjectType.Spikes, coins);
    }

    // As a player buys: steps onto the spot, presses BUY in the window it opens, steps back.
    private bool BuySpot(List<BuyPropsPlatform> spots, ActivatableObjectType kind, int coins)
    {
        var player = _game.Player;
        if (player == null) return false;
        foreach (var spot in spots)
        {
            if (spot.ActivatableObjectType != kind || !spot.GameObject.ActiveInHierarchy || spot.Cost > coins) continue;
            var home = player.Transform.Position;
            var onSpot = spot.Transform.Position + new Vector3(0, 0.05f, 0);
            player.Transform.Position = onSpot;
            bool bought = false;
            Func<bool> canBuy = () => spot.Window != null && spot.Window.CanBuy && spot.Window.Button != null;
            bool open = _game.StepUntil(canBuy, 3f);
            if (!open && spot.IsTriggered)
            {
                // Put here straight from another spot (a fight can end on one), the spot left behind closes the window
                // the two share just as this one takes it over: a finger would step off and on again.
                player.Transform.Position = onSpot + new Vector3(0, 3f, 0);
                _game.Step(3);
                player.Transform.Position = onSpot;
                open = _game.StepUntil(canBuy, 3f);
            }
            if (open)
            {
                int before = _game.Coins;
                spot.Window!.Button!.OnClick.Invoke();
                _game.Step(2);
                bought = _game.Coins < before;
            }
            player.Transform.Position = home;
            _game.StepSeconds(1.2f); // the guard arms, the navigation surface is rebuilt
            if (!bought) continue;
            Bought.Add($"{kind}@{spot.CarriageIndex + 1} {spot.Cost}");
            return true;
        }
        return false;
    }

    private bool BuyVendorLevel(int coins)
    {
        if (_game.Level.Vendors.Count == 0) return false;
        var skills = _game.Service<CodeBase.Features.IUpgradeSkillsFeature>();
        var rows = _game.Service<IStaticDataService>().ForBuyEnvStaticData().VendorDatas;
        UpgradeType best = UpgradeType.UpgradeBarriers;
        int bestCost = int.MaxValue, bestLevel = 0;
        foreach (var type in VendorUpgrades)
        {
            var row = Array.Find(rows, r => r.UpgradeType == type);
            if (row == null) continue;
            int level = skills.GetCurrentLevel(type, null);
            if (level + 1 >= skills.GetMaxUpgradeLevel(type)) continue;
            int cost = row.Cost + level * row.UpgradeMutliplier;
            if (cost < bestCost) (best, bestCost, bestLevel) = (type, cost, level);
        }
        if (bestCost > coins) return false;
        _game.Service<IWalletService>().TakeCoins(bestCost);
        skills.UpgradeSkill(best, bestLevel + 1, null);
        Bought.Add($"{Short(best)}{bestLevel + 1} {bestCost}");
        _game.Step(2);
        return true;
    }

    // A new player does what the first world's tutorial points at, which holds FIGHT back until it is done: the
    // second carriage, then the vendor's highlighted damage level.
    private void FollowTutorial()
    {
        var progress = _game.Progress;
        for (int round = 0; round < 4 && !progress.TutorialIsComplete && progress.CurrectLevelIndex == 0; round++)
        {
            int step = progress.TutorialStepNumber;
            if (Environment.GetEnvironmentVariable("BALANCE_TRACE") == "1")
                Console.Error.WriteLine($"tutorial step {step}, coins {_game.Coins}, spots: {string.Join(", ", _game.Level.Train!.Carriges.Select(c => $"{c.CurrentIndex}:{c.BuyCarriagePlatform?.GameObject.ActiveInHierarchy}/{c.BuyCarriagePlatform?.Left}/{c.CarriageData.CarriageActivated}"))}");
            if (step == 2)
            {
                if (!BuyCarriage(_game.Service<IWalletService>().GetCoins())) return;
            }
            else if (step is 3 or 4) PressVendorTutorialButton();
            else return;
            if (progress.TutorialStepNumber == step) return;
        }
    }

    private void PressVendorTutorialButton()
    {
        var vendor = _game.Level.Vendors.Find(v => v != null && v.UpgradePlatrform != null);
        var player = _game.Player;
        if (vendor?.UpgradePlatrform == null || player == null) return;
        var home = player.Transform.Position;
        var spot = vendor.UpgradePlatrform;
        player.Transform.Position = spot.Transform.Position + new Vector3(0, 0.05f, 0);
        if (_game.StepUntil(() => spot.Window != null && spot.Window.UpgradeButtonViews.Count > 0, 3f))
        {
            int coins = _game.Service<IWalletService>().GetCoins();
            var button = spot.Window!.UpgradeButtonViews[0].Button;
            _game.StepSeconds(0.5f);
            if (button != null) button.OnClick.Invoke();
            _game.StepSeconds(0.5f);
            Bought.Add($"Dmg (tutorial) {coins - _game.Service<IWalletService>().GetCoins()}");
        }
        player.Transform.Position = home;
        _game.StepSeconds(1f);
    }

    // The carriage's gold spot takes the coins a few at a time while the player stands on it.
    private bool BuyCarriage(int coins)
    {
        var carriages = _game.Level.Train?.Carriges;
        var player = _game.Player;
        if (carriages == null || player == null) return false;
        foreach (var carriage in carriages)
        {
            var spot = carriage.BuyCarriagePlatform;
            if (spot == null || !spot.GameObject.ActiveInHierarchy || carriage.CarriageData.CarriageActivated || spot.Left > coins || spot.Left <= 0) continue;
            var home = player.Transform.Position;
            int left = spot.Left;
            player.Transform.Position = spot.Transform.Position + new Vector3(0, 0.05f, 0);
            bool opened = _game.StepUntil(() => carriage.CarriageData.CarriageActivated, 8f);
            player.Transform.Position = home;
            _game.StepSeconds(1.5f);
            if (!opened) return false;
            Bought.Add($"Carriage{carriage.CurrentIndex + 1} {left}");
            return true;
        }
        return false;
    }

    // Walking into a worn barricade during the preparation mends it for free.
    private void RepairBarricades()
    {
        foreach (var barricade in _game.Level.Barricades)
        {
            if (barricade == null || !barricade.GameObject.ActiveInHierarchy || (barricade.IsAlive && !barricade.IsDamaged)) continue;
            barricade.BarricadeDestroer?.RestoreBarricade(true);
        }
        _game.Step(2);
    }

    private static string Short(UpgradeType type) => type switch
    {
        UpgradeType.UpgradeWeaponDamageLevel => "Dmg",
        UpgradeType.UpgradeWeaponFireRate => "Rate",
        UpgradeType.UpgradePlayerMaxHealth => "Hp",
        _ => type.ToString(),
    };
}
