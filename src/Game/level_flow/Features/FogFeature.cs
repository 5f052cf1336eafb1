/*
 * Picks one of two pairs of start and end fog distances from the environment static data and
 * writes it to the render settings. The data is read anew on each call and the chosen mode is not
 * remembered.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>Switches the scene fog between the open-track and the station distances.</summary>
public class FogFeature : IService
{
    private readonly IStaticDataService _staticDataService;

    public FogFeature(IStaticDataService staticData) => _staticDataService = staticData;

    public void SetFogToDefault()
    {
        var data = _staticDataService.EnvinronmentStaticData();
        Set(data.StartDefaultFogDistance, data.EndDefaultFogDistance);
    }

    public void SetFogToStation()
    {
        var data = _staticDataService.EnvinronmentStaticData();
        Set(data.StartStationFogDistance, data.EndStationFogDistance);
    }

    /// <summary>
    /// Changes the settings that are current at the call, and of those the two distances alone.
    /// </summary>
    private static void Set(float start, float end)
    {
        var settings = RenderSettings.Current;
        settings.FogStartDistance = start;
        settings.FogEndDistance = end;
    }
}
