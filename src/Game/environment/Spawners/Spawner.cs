namespace CodeBase.Env;

/// <summary>A carriage's wave spawner; only activated spawners take part in a wave.</summary>
public class Spawner : ActivatableObject
{
    public Barricade? Barricade;
    public BarricadeTargetPoints? BarricadeTargetPoints;

    /// <summary>Starts creating <paramref name="count"/> enemies one after another; the task ends with the share.</summary>
    public virtual Task SpawnWave(int count, CodeBase.Types.MonsterTypeId zombieType, int cooldown, int everyEnemy) => Task.CompletedTask;
}
