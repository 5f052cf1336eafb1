using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Content.Templates.Combat;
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
        envinronment.Escalator = BindEscalator(t);
        envinronment.StationSpawnPoint = CarriageTemplates.Find(t, "StationSpawnPoint").Transform;
        // The art places stations on the +x side of the track.
        envinronment.StationOnTheLeft = false;
        envinronment.StationOnTheRight = true;
        envinronment.SceneryMarkers = MarkProps(root);
        AddDropGround(t);
        return root;
    }

    // The ground tiles are scenery that slides past; the pickups need something still and solid to land on.
    private static void AddDropGround(Transform root)
    {
        const float thickness = 1f, extent = 400f;
        var ground = new GameObject("DropGround", root) { Layer = CombatLayers.DropGround };
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new System.Numerics.Vector3(0, EnvironmentModels.GroundHeight - thickness / 2f, 0);
        box.Size = new System.Numerics.Vector3(extent, thickness, extent);
    }

    /// <summary>Cruising speed of the ground (it runs towards -z under a train heading +z) and the station approach speed.</summary>
    public const float GroundSpeed = -6f;
    public const float StationGroundSpeed = -9f;

    // The model lays its tiles back to front with "StartPos" at each tile's back end. The ground runs backwards, so
    // the chain goes front to back and a tile joins the one before it with its front end: that end is the chain's
    // start joint. The tiles sit half a tile further back than the model has them, so the stretch behind the camera
    // stays covered until the rear tile is sent to the front.
    private static Escalator BindEscalator(Transform t)
    {
        var escalatorObject = CarriageTemplates.Find(t, "Escalator");
        var escalator = escalatorObject.AddComponent<Escalator>();
        escalator.Speed = GroundSpeed;
        escalator.StationSpeed = StationGroundSpeed;
        var tiles = escalatorObject.Transform;
        for (int i = tiles.ChildCount - 1; i >= 0; i--)
        {
            var tile = tiles.GetChild(i);
            if (!tile.Name.StartsWith("GroundTile.", StringComparison.Ordinal)) continue;
            tile.LocalPosition -= new System.Numerics.Vector3(0, 0, EnvironmentModels.TileLength / 2);
            var part = tile.GameObject.AddComponent<GroundPart>();
            part.StartPos = tile.Find("EndPos");
            part.EndPos = tile.Find("StartPos");
            escalator.Parts.Add(part);
        }
        escalator.InfiniteMover = CarriageTemplates.Find(t, "InfiniteMover").Transform;
        return escalator;
    }

    // Each prop gets a trigger box on the environment-object layer, so a station standing beside the track can find
    // and hide the scenery in its way. The boxes start switched off: the markers switch them on for such a lookup.
    private static SceneryMarkers MarkProps(GameObject environment)
    {
        var markers = environment.AddComponent<SceneryMarkers>();
        var root = environment.Transform;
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
                box.Enabled = false;
                markers.Boxes.Add(box);
            }
        }
        return markers;
    }
}
