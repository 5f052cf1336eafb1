using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>A tile of the endless-runner sample: where it starts and ends, and the obstacles it may show.</summary>
public class Zel_PlatformTile : Component
{
    public Transform? startPoint;
    public Transform? endPoint;
    public GameObject[] obstacles = Array.Empty<GameObject>();

    public void DeactivateAllObstacles()
    {
        foreach (var obstacle in obstacles)
            if (obstacle != null) obstacle.SetActive(false);
    }

    /// <summary>Switches every obstacle off and one drawn at random on; a tile without obstacles stays clear.</summary>
    public void ActivateRandomObstacle()
    {
        DeactivateAllObstacles();
        if (obstacles.Length == 0) return;
        var chosen = obstacles[Rng.Range(0, obstacles.Length)];
        if (chosen != null) chosen.SetActive(true);
    }
}
