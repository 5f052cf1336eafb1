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
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Features;

public class FogFeature : IService
{
    private readonly IStaticDataService _staticData;

    public FogFeature(IStaticDataService staticData)
    {
        _staticData = staticData;
    }
}
