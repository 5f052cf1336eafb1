/*
 * Keeps the loot box model that stands in the world together with the data entry it was made from.
 * TrySpawnLootBox starts the run: it raises OnInit, loads the model, waits and then raises
 * OnCompleteLootboxAnimation. Later boxes go through ReplaceLootBoxById, which needs the earlier
 * model only for its place, and DestroyLootBox ends the run. The current station selects the set
 * that an index is looked up in.
 */
using System.Collections;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The loot box of a cleared station: spawns the model of the station's first box, and after the configured delay
/// asks the window logic to open (<see cref="OnCompleteLootboxAnimation"/>).
/// </summary>
public class LootBoxFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IStaticDataService _staticData;
    private readonly ICoroutineRunner _runner;

    /// <summary>
    /// Null before the first spawn, when no model could be made and after DestroyLootBox. The
    /// engine object behind it may be gone while the reference remains, so check it with
    /// EngineObject.IsAlive before use.
    /// </summary>
    public LootBox? SpawnedLootBox;
    public LootBoxData? LootBoxData;
    public event Action? OnInit;
    public event Action? OnCompleteLootboxAnimation;

    public LootBoxFeature(IGameFactory gameFactory, IEnvFactory envFactory, IStaticDataService staticData, ICoroutineRunner runner)
    {
        _gameFactory = gameFactory;
        _envFactory = envFactory;
        _staticData = staticData;
        _runner = runner;
    }

    public void TrySpawnLootBox()
    {
        OnInit?.Invoke();
        FlowFaults.Watch(SpawnAndWait(), "The loot box cannot be spawned");
    }

    private async Task SpawnAndWait()
    {
        // SpawnLootBox returns normally even when it has no data or model, so the wait and the
        // completion event still follow. Only an exception stops them, and it goes to FlowFaults.
        await SpawnLootBox();
        CompleteLootBoxMove();
    }

    public async Task SpawnLootBox()
    {
        LootBoxData = GetLootBoxDataByStationId(0);
        if (LootBoxData == null)
        {
            var at = _envFactory.Station;
            Log.Error($"The station's loot-box set {(EngineObject.IsAlive(at) ? at!.lootBoxId : 1)} has no first box in the static data; no loot box is given.");
        }
        SpawnedLootBox = LootBoxData != null ? await _gameFactory.CreateLootBoxByType(LootBoxData.LootBoxType) : null;
        if (SpawnedLootBox == null) return;
        if (SpawnedLootBox.RenderCamera != null) SpawnedLootBox.RenderCamera.GameObject.SetActive(true);
        // Until the window films it, the box stands where the player won, in the station.
        var station = _envFactory.Station;
        var spot = EngineObject.IsAlive(station) ? station!.MoveToStationPoint : null;
        if (spot != null) SpawnedLootBox.Transform.Position = spot.Position + spot.Right * 1.5f;
    }

    public void CompleteLootBoxMove() => _runner.StartCoroutine(WaitAndOpen());

    private IEnumerator WaitAndOpen()
    {
        yield return new WaitForSeconds(_staticData.LootBoxUIStaticDataStaticData().ShowWindowDelay);
        OnCompleteLootboxAnimation?.Invoke();
    }

    /// <summary>
    /// Raises the same event as the timed wait, but at once. It does not cancel a wait that is
    /// already running.
    /// </summary>
    public void CompleteLootboxAnimation() => OnCompleteLootboxAnimation?.Invoke();

    /// <summary>Swaps the model on screen for box <paramref name="index"/> of the station's set, in the same place, opening.</summary>
    public async Task ReplaceLootBoxById(int index, RenderTexture? texture)
    {
        // The data entry changes before the model is loaded. If the index has no entry or no model
        // comes back, the method returns early and the old model stays on screen.
        LootBoxData = GetLootBoxDataByStationId(index);
        if (LootBoxData == null) return;
        var next = await _gameFactory.CreateLootBoxByType(LootBoxData.LootBoxType);
        if (next == null) return;
        var old = SpawnedLootBox;
        if (EngineObject.IsAlive(old))
        {
            next.Transform.Position = old!.Transform.Position;
            next.Transform.Rotation = old.Transform.Rotation;
            EngineObject.Destroy(old.GameObject);
        }
        SpawnedLootBox = next;
        if (texture != null) next.Init(texture);
        if (next.RenderCamera != null) next.RenderCamera.GameObject.SetActive(true);
        next.OpenAnim();
    }

    public void DestroyLootBox()
    {
        if (EngineObject.IsAlive(SpawnedLootBox)) EngineObject.Destroy(SpawnedLootBox!.GameObject);
        SpawnedLootBox = null;
    }

    public LootBoxData? GetLootBoxDataByStationId(int index)
    {
        var list = GetLootBoxItemDataByCurrentStationId()?.LootDataList;
        // An index outside the list gives null instead of an exception: with two boxes in the set,
        // 0 and 1 are valid and 2 gives null.
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }

    public LootBoxStaticDataItem? GetLootBoxItemDataByCurrentStationId()
    {
        var station = _envFactory.Station;
        // Without a living station the lookup falls back to set 1, the same number the error
        // message in SpawnLootBox reports.
        return _staticData.ForLootBoxItems(EngineObject.IsAlive(station) ? station!.lootBoxId : 1);
    }
}
