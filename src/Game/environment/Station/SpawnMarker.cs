using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Authoring marker beside a station spawner: a coloured spot and the spawner's modifiers as labels.</summary>
public class SpawnMarker : Component
{
    public Color Color = new(1, 0, 0, 1);
    public float Range = 0.3f;
    public string TierModifier = "";
    public string SpeedModifier = "";

    public void Reset()
    {
        TierModifier = "";
        SpeedModifier = "";
    }
}
