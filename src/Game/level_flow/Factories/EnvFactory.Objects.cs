/*
 * Builds the objects that fill a level from templates: each creator awaits its template,
 * instantiates it, places it under a carriage, the station's parent or the environment, and stores
 * it where other code looks it up. The carriage methods have to keep the scene, the carriage's own
 * references and the level's lists in step whenever they replace something. CreateEnvinronment
 * should run before CreateStation, which takes its parent, position and facing from the level's
 * environment. Coins may come from a reserve filled ahead by SetAsideCoins, while crystals are
 * made on demand.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

// Barricades, guards, weapon stands, carriage props, the surroundings, the station and pickups.
public partial class EnvFactory
{
    /// <summary>
    /// Puts a barricade of the given level in place of the carriage's present one, handing over
    /// position, local rotation and the destroyer's origin and destination. With destroy false the
    /// old object stays in the scene and only the references move on. The new barricade is returned
    /// scaled to zero.
    /// </summary>
    public async Task<Barricade> InstatiateBarricade(Carridge carridge, int baricadeUpgradeLevel, bool destroy)
    {
        // Everything taken from the old barricade is read here, before it is destroyed and before
        // the template load gives up control.
        var old = carridge.Barricade;
        var position = old != null ? old.Transform.Position : carridge.Transform.Position;
        var rotation = old != null ? old.Transform.LocalRotation : Quaternion.Identity;
        var oldDestroer = old?.BarricadeDestroer;
        var origin = oldDestroer?.BarricadeOrigin;
        var destination = oldDestroer?.BarricadeDestination;

        if (destroy && old != null)
        {
            // Taken off the level's list before it is destroyed, so that RestoreAllBarricades no
            // longer reaches it.
            _level?.Barricades.Remove(old);
            EngineObject.Destroy(old.GameObject);
        }

        var template = await LoadTemplate(_staticDataService.ForBarricade(baricadeUpgradeLevel), $"barricade level {baricadeUpgradeLevel}");
        var barricadeObject = _instantiater.InstantiateRegistered(template, position, rotation, carridge.Transform);
        // Enemies are parented to the lanes' damage points; under a barricade scaled away they would be squashed to
        // nothing. A carriage with lanes of its own keeps them on its slot; otherwise the barricade's move beside it.
        if (carridge.TargetPoints == null)
            barricadeObject.Transform.Find("Lanes")?.SetParent(carridge.Transform, worldPositionStays: true);
        // Keeps the barricade invisible until the activator chained to the walls scales it up. It
        // must follow the detaching of the lanes above, which would otherwise shrink with it.
        barricadeObject.Transform.LocalScale = Vector3.Zero;
        var barricade = barricadeObject.GetComponent<Barricade>() ?? barricadeObject.AddComponent<Barricade>();
        var destroer = barricadeObject.GetComponent<BarricadeDestroer>();
        if (destroer != null)
        {
            // Without an old destroyer there is nothing to hand over, and the template's own
            // points stay.
            if (origin.HasValue) destroer.BarricadeOrigin = origin.Value;
            if (destination.HasValue) destroer.BarricadeDestination = destination.Value;
            barricade.BarricadeDestroer = destroer;
        }
        carridge.Barricade = barricade;

        var walls = carridge.WallsActivator;
        if (walls != null)
        {
            // The first barricade gets a second activator on the walls' object, with the walls'
            // duration, so that it comes up along with them. A replacement only takes over entry 0
            // of that activator: further targets stay and no second chain is added.
            if (walls.ActivatorForOther == null)
            {
                var chained = walls.GameObject.AddComponent<EnvActivator>();
                chained.ActivationType = ActivationType.Scale;
                chained.UseBlend = true;
                chained.Duration = walls.Duration;
                chained.ObjectsToActivate = new[] { barricadeObject };
                walls.ActivatorForOther = chained;
            }
            else
            {
                var targets = walls.ActivatorForOther.ObjectsToActivate;
                if (targets.Length == 0) walls.ActivatorForOther.ObjectsToActivate = new[] { barricadeObject };
                else targets[0] = barricadeObject;
            }
        }

        // The carriage's lanes outlive its barricades.
        if (carridge.TargetPoints != null) barricade.BarricadeTargetPoints = carridge.TargetPoints;
        if (carridge.Spawner != null)
        {
            // The spawner holds references of its own, which would go on naming the old barricade.
            // Its target points are replaced only when the new barricade has some.
            carridge.Spawner.Barricade = barricade;
            if (barricade.BarricadeTargetPoints != null) carridge.Spawner.BarricadeTargetPoints = barricade.BarricadeTargetPoints;
        }
        return barricade;
    }

    public void RestoreAllBarricades()
    {
        if (_level == null) return;
        foreach (var barricade in _level.Barricades)
            if (barricade != null) barricade.BarricadeDestroer?.RestoreBarricade(true);
    }

    private async Task AddSecurity(CarriageData row, Carridge carridge)
    {
        // The flags are copied even for a carriage without a guard, so its data agrees with the
        // row before the early return.
        carridge.CarriageData.SecurityEnabled = row.SecurityEnabled;
        carridge.CarriageData.SecurityActivated = row.SecurityActivated;
        if (!row.SecurityEnabled) return;

        // An earlier guard object is removed first, so the carriage does not carry two.
        if (carridge.SecurityParent != null) EngineObject.Destroy(carridge.SecurityParent.GameObject);

        var security = await CreateSecurity(row.SecurityWeaponType, row.SecurityUpgradeLevel, row.SecurityActivated);
        security.CarridgeParent = carridge;
        carridge.SecurityParent = security;
        security.Transform.SetParent(carridge.Transform, worldPositionStays: true);
        // The local pose is set after parenting, because changing the parent with the world
        // position kept would rewrite it. A missing position or rotation means the carriage's own
        // origin or heading.
        security.Transform.LocalPosition = row.SecurityLocalPosition?.AsVector3() ?? Vector3.Zero;
        security.Transform.LocalRotation = row.SecurityLocalRotation?.AsQuaternion() ?? Quaternion.Identity;

        // The search includes inactive objects, so the price is set even while the platform is
        // hidden.
        var platform = security.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        if (platform != null) platform.Cost = row.SecurityCost;
    }

    private async Task<Security> CreateSecurity(WeaponType weaponType, int gfxLevel, bool activated)
    {
        var template = await LoadTemplate(_staticDataService.ForEnvinronmet(EnvinronmentType.SecurityParent), "the guard body");
        var body = _instantiater.InstantiateRegistered(template);
        // Barricades and pickups get a missing component added, but a guard body without Security
        // is an error, as its figure point and upgrade platform come from the template.
        var security = body.GetComponent<Security>() ?? throw new InvalidOperationException($"Template '{template.Address}' has no Security component.");
        security.WeaponType = weaponType;
        security.UpgradeLevel = gfxLevel;

        var figure = await CreateShooterGFx(gfxLevel);
        var point = security.GfxPoint ?? security.Transform;
        // The figure becomes a child of the body itself and copies the point's local pose, so
        // GfxPoint has to sit directly under the body for the two to coincide.
        figure.Transform.SetParent(security.Transform, worldPositionStays: true);
        figure.Transform.SetLocalPositionAndRotation(point.LocalPosition, point.LocalRotation);

        security.Shooter = figure.GetComponentInChildren<Shooter>(includeInactive: true);
        security.GfxRefs = figure.GetComponentInChildren<SecurityGfxRefs>(includeInactive: true);
        var hatColor = _staticDataService.ForSecurityGfx(gfxLevel)?.HardHatColor;
        var hat = security.GfxRefs?.HardHatModel;
        if (hat != null && hatColor != null) hat.Material?.SetColor(BaseColor, new Color(hatColor.R, hatColor.G, hatColor.B, hatColor.A));
        security.GFx = figure;

        security.Activated = activated;
        // Without level data the maximum is 0, which hides the platform for any level from 0 up.
        // With a maximum of 4, an active guard shows it at level 2 (3 < 4) and hides it at level
        // 3.
        int maxLevel = _levelStaticData?.MaxUpgradeSecurityLevel ?? 0;
        // The rows count levels from 1, so the last level to buy is the one below the maximum.
        security.UpgradePlatrform?.SetActive(activated && gfxLevel + 1 < maxLevel);

        _level?.Sequrities.Add(security);
        return security;
    }

    private async Task<GameObject> CreateShooterGFx(int upgradeLevel)
    {
        var data = _staticDataService.ForSecurityGfx(upgradeLevel);
        var template = await LoadTemplate(data?.Asset, $"the guard figure of level {upgradeLevel}");
        return _instantiater.InstantiateRegistered(template);
    }

    private async Task InitWeaponPeacker(Carridge carridge)
    {
        var data = carridge.CarriageData;
        var reference = _staticDataService.ForWeaponStats().GetPeackerAsset(data.WeaponPeackerType);
        if (reference == null)
        {
            Log.Warning($"No weapon stand for {data.WeaponPeackerType}; the carriage keeps its placeholder stand.");
            return;
        }
        var template = await LoadTemplate(reference, $"the weapon stand of {data.WeaponPeackerType}");
        // The level may have been cleaned up while the stand loaded.
        if (carridge == null || _level == null || AllServices.Container.Single<IGameFactory>()?.Level != _level) return;
        // Looked up only after the load, so that the stand being replaced is the one the carriage
        // holds now.
        var placeholder = carridge.WeaponPeacker;

        // A stored position that IsZero reports as zero counts as not set; the placeholder's
        // position is used then, or the carriage's if there is no placeholder. Both are read
        // before the placeholder is destroyed.
        var position = !IsZero(data.WeaponPeackerLocalPosition)
            ? data.WeaponPeackerLocalPosition!.AsVector3()
            : placeholder != null ? placeholder.Transform.Position : carridge.Transform.Position;
        var rotation = placeholder != null ? placeholder.Transform.Rotation : carridge.Transform.Rotation;
        if (placeholder != null) EngineObject.Destroy(placeholder.GameObject);

        var stand = _instantiater.InstantiateRegistered(template, position, rotation, carridge.Transform);
        var peacker = stand.GetComponent<WeaponPeacker>() ?? stand.AddComponent<WeaponPeacker>();
        carridge.WeaponPeacker = peacker;
        _level?.WeaponPeackers.Add(peacker);
        // The stand is registered with the level in either case, but shows only on an activated
        // carriage.
        stand.SetActive(data.CarriageActivated);
    }

    private async Task InstatiateEnvObjects(CarriageData row, Carridge carridge)
    {
        foreach (var entry in row.EnvObjects)
        {
            // A slain prop is not built again, though its entry stays in the row. The props that
            // remain are loaded one after another, in row order.
            if (entry.Slain) continue;
            var template = await LoadTemplate(_staticDataService.ForEnvinronmet(entry.Type), $"prop {entry.Type}");
            var prop = _instantiater.InstantiateRegistered(template);
            prop.Transform.SetParent(carridge.Transform, worldPositionStays: true);
            prop.Transform.LocalPosition = entry.Position?.AsVector3() ?? Vector3.Zero;
            prop.Transform.LocalEulerAngles = entry.Rotation?.AsVector3() ?? Vector3.Zero;

            // A prop without this component is left as plain scenery, with no link to its entry.
            var component = prop.GetComponent<EnvObjectComponent>();
            if (component == null) continue;
            // Entry and component are linked both ways. Type and Id must be set before
            // UpdateEnvObjByType, which chooses by the type and finds a chest's contents by the
            // Id.
            entry.EnvObjectComponent = component;
            component.Reference = entry;
            component.EnvinronmentType = entry.Type;
            component.Id = entry.Id ?? "";
            UpdateEnvObjByType(component);
        }
    }

    private void UpdateEnvObjByType(EnvObjectComponent component)
    {
        if (component.EnvinronmentType == EnvinronmentType.ChestMixed) InitChest(component);
    }

    private void InitChest(EnvObjectComponent component)
    {
        var chest = component.GetComponent<Chest>();
        if (chest == null || _levelStaticData == null) return;
        foreach (var data in _levelStaticData.Chests)
        {
            // The first record with exactly this Id wins, case included. If none matches, the
            // chest keeps the counts it came with.
            if (!string.Equals(data.Id, component.Id, StringComparison.Ordinal)) continue;
            chest.CrystalsCount = data.CrystalsCount;
            chest.CoinsCount = data.CoinsCount;
            return;
        }
    }

    public async Task<Envinronment> CreateEnvinronment(LevelStaticData levelStaticData, Level level)
    {
        var data = levelStaticData.EnvinronemtData;
        var template = await LoadTemplate(_staticDataService.ForEnvinronmet(data.EnvinronmentType), $"environment {data.EnvinronmentType}");
        var envObject = _instantiater.InstantiateRegistered(template, level.Transform);
        envObject.Transform.LocalPosition = data.InitialLocalPosition.AsVector3();
        var envinronment = envObject.GetComponent<Envinronment>() ?? envObject.AddComponent<Envinronment>();
        // Stored on the level because CreateStation looks for it there.
        level.Envinronment = envinronment;

        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStartDistance = data.FogStartDistance;
        settings.FogEndDistance = data.ForEndDistance;
        // A colour name that cannot be parsed leaves the fog colour unchanged.
        if (Color.TryParseHtml(data.ColorName, out var fogColor)) settings.FogColor = fogColor;

        var light = AllServices.Container.Single<CameraSystem>()?.DirectionalLight;
        // Zero is read as "not set" and becomes 1, so the data cannot turn the light off this way;
        // 0.5 stays 0.5.
        if (light != null) light.Intensity = data.DirectionalLightIntencity == 0 ? 1f : data.DirectionalLightIntencity;
        return envinronment;
    }

    public async Task<Station> CreateStation(AssetReference reference)
    {
        var template = await LoadTemplate(reference, "the station");
        var parent = _level?.Envinronment?.Transform;
        // Without an environment the station is made without a parent and keeps the template's
        // position and rotation.
        var stationObject = parent != null ? _instantiater.InstantiateRegistered(template, parent) : _instantiater.InstantiateRegistered(template);
        _station = stationObject.GetComponent<Station>() ?? stationObject.AddComponent<Station>();

        var envinronment = _level?.Envinronment;
        if (envinronment?.StationSpawnPoint != null) stationObject.Transform.Position = envinronment.StationSpawnPoint.Position;
        // A half turn about the vertical axis for a station on the right; otherwise the rotation
        // from the template stays.
        if (envinronment != null && envinronment.StationOnTheRight) stationObject.Transform.EulerAngles = new Vector3(0, 180, 0);
        return _station;
    }

    /// <summary>
    /// The reserve is a component on the level's object and can be destroyed while this field still
    /// refers to it, hence the alive check. When it is gone or hands out no coin, a new one is
    /// made.
    /// </summary>
    public Task<Coin> CreateCoin() => (EngineObject.IsAlive(_reserve) ? _reserve!.TakeCoin() : null) ?? CreateCurrency(EnvinronmentType.CoinCollectable);

    /// <summary>
    /// Prepares dormant coins ahead of time, so that CreateCoin can hand them out without
    /// instantiating. A second call for the same level adds to the existing reserve, and a count of
    /// zero leaves it as it is.
    /// </summary>
    public async Task SetAsideCoins(Level level, int count)
    {
        var template = await LoadTemplate(_staticDataService.ForEnvinronmet(EnvinronmentType.CoinCollectable), nameof(EnvinronmentType.CoinCollectable));
        _reserve = level.GetComponent<PickupReserve>() ?? level.GameObject.AddComponent<PickupReserve>();
        for (int i = 0; i < count; i++)
        {
            var coin = DormantObject.Make(template);
            coin.Root.GetComponent<Rigidbody>()?.MakeAhead();
            _reserve.Add(coin);
        }
    }

    public Task<Coin> CreateCrystal() => CreateCurrency(EnvinronmentType.CrystalCollectable);

    private async Task<Coin> CreateCurrency(EnvinronmentType type)
    {
        var template = await LoadTemplate(_staticDataService.ForEnvinronmet(type), type.ToString());
        var pickup = _instantiater.InstantiateRegistered(template);
        // Coins and crystals both come back as a Coin component; only the template differs.
        return pickup.GetComponent<Coin>() ?? pickup.AddComponent<Coin>();
    }
}
