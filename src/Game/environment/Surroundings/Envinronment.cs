using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The surroundings root: the scrolling ground, the marker boxes of its props and where a station is placed.</summary>
public class Envinronment : Component
{
    public EnvinronmentType Type;
    public Escalator? Escalator;
    public SceneryMarkers? SceneryMarkers;
    public Transform? StationSpawnPoint;
    public bool StationOnTheLeft = true;
    public bool StationOnTheRight;
}
