using CodeBase.Data;
using CodeBase.Types;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Analytics;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Features;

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

    public void SwitchSkin(int skinId) { }

    /// <summary>Marks a skin as owned in the save (adding its record when missing) and reports the unlock.</summary>
    public void UnlockSkin(int skinId)
    {
        var progress = _progressService.Progress;
        var record = progress.GetSkinData(skinId);
        if (record == null)
        {
            record = new SkinData { Id = skinId };
            progress.SkinDatas.Add(record);
        }
        record.Locked = false;
        SkinConfig? config = null;
        foreach (var skin in _staticData.ForPlayer().SkinsConfigs)
            if (skin.Id == skinId) { config = skin; break; }
        _analyticsFeature.SkinUnlocked(config?.SkinType.ToString() ?? skinId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            config?.Name ?? "", "");
    }
}
