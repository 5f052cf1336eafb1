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
        MarkProps(t);
        return root;
    }

    // Each prop gets a trigger box on the environment-object layer, so a station standing beside the track can find
    // and hide the scenery in its way.
    private static void MarkProps(Transform root)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var tile in CarriageTemplates.Find(root, "Escalator").Transform.Children)
        {
            var props = tile.Find("Props");
            if (props == null) continue;
            foreach (var prop in props.Children)
            {
                renderers.Clear();
                prop.GameObject.GetComponentsInChildren(renderers, true);
                bool any = false;
                var min = new System.Numerics.Vector3(float.MaxValue);
                var max = new System.Numerics.Vector3(float.MinValue);
                foreach (var r in renderers)
                {
                    if (r.Mesh == null) continue;
                    var b = r.Mesh.Bounds;
                    foreach (var corner in new[] { b.Min, b.Max })
                    {
                        var local = prop.InverseTransformPoint(r.Transform.TransformPoint(corner));
                        min = System.Numerics.Vector3.Min(min, local);
                        max = System.Numerics.Vector3.Max(max, local);
                        any = true;
                    }
                }
                if (!any) continue;
                prop.GameObject.Layer = GameLayers.EnvObject;
                var box = prop.GameObject.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Center = (min + max) / 2f;
                box.Size = System.Numerics.Vector3.Max(max - min, new System.Numerics.Vector3(0.1f));
            }
        }
    }
}
