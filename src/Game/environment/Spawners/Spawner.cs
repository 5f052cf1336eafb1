namespace CodeBase.Env;

/// <summary>A carriage's wave spawner; only activated spawners take part in a wave.</summary>
public class Spawner : ActivatableObject
{
    public Barricade? Barricade;
    public BarricadeTargetPoints? BarricadeTargetPoints;
}
