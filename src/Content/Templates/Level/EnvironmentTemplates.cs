using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The surroundings of each world on the art's environment models: ground tiles on the scrolling ground, and where a station stands.</summary>
public static class EnvironmentTemplates
{
    private static readonly EnvinronmentType[] Worlds =
    {
        EnvinronmentType.Forest, EnvinronmentType.EnvCity, EnvinronmentType.CityRoad, EnvinronmentType.EnvBeach,
        EnvinronmentType.EnvDesert, EnvinronmentType.EnvNewYork, EnvinronmentType.EnvVegas,
    };

    public static string AddressOf(EnvinronmentType type) => "Env/" + type;

    public static void Register()
    {
        foreach (var world in Worlds)
        {
            var w = world;
            EngineRuntime.Templates.Register(AddressOf(w), () => Build(w));
        }
    }

    private static GameObject Build(EnvinronmentType type)
    {
        var root = EnvironmentModels.Build(type.ToString());
        var t = root.Transform;
        var envinronment = root.AddComponent<Envinronment>();
        envinronment.Type = type;
        var escalator = CarriageTemplates.Find(t, "Escalator");
        envinronment.Escalator = escalator.AddComponent<Escalator>();
        envinronment.Escalator.InfiniteMover = CarriageTemplates.Find(t, "InfiniteMover").Transform;
        envinronment.StationSpawnPoint = CarriageTemplates.Find(t, "StationSpawnPoint").Transform;
        // The art places stations on the +x side of the track.
        envinronment.StationOnTheLeft = false;
        envinronment.StationOnTheRight = true;
        return root;
    }
}
