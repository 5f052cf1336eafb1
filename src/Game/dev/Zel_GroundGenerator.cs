/*
 * Start lays the tiles in a row and makes them children of this object, so Update moves the whole
 * row by moving one transform. spawnedTiles stays in track order: index 0 is the nearest tile to
 * pass the camera, and the last entry is where a recycled tile is attached. Movement and score
 * advance only while gameStarted is set and gameOver is not. OnGui draws from texts that are
 * rebuilt when the whole score changes.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>
/// The endless-runner sample: a row of tiles laid end to end that slides towards the camera, recycling the tile
/// that has passed behind it to the far end with a fresh obstacle, and a score shown on screen.
/// </summary>
public class Zel_GroundGenerator : Component
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    public Camera? mainCamera;
    public Transform? startPoint;
    public Template? tilePrefab;
    public float movingSpeed = 12;
    public int tilesToPreSpawn = 15;
    public int tilesWithoutObstacles = 3;
    public readonly List<Zel_PlatformTile> spawnedTiles = new();
    public int nextTileToActivate = -1;
    public bool gameOver;
    public static bool gameStarted { get => Run.Started; set => Run.Started = value; }
    public float score;
    public static Zel_GroundGenerator? instance { get => Run.Instance; set => Run.Instance = value; }

    private sealed class RunSlot
    {
        public bool Started;
        public Zel_GroundGenerator? Instance;
    }

    /// <summary>
    /// Started and Instance live in the engine's run state instead of static fields, and the static
    /// properties above read and write them there.
    /// </summary>
    private static RunSlot Run => EngineRuntime.Current.RunState<RunSlot>();

    // The texts change only when the whole score does, so drawing them allocates nothing most frames.
    private int _shownScore = -1;
    private string _scoreText = "";
    private string _gameOverText = "";

    protected override void Start()
    {
        // Set before the prefab check, so the instance is available even when no tiles are laid.
        instance = this;
        if (tilePrefab == null) return;
        var point = startPoint != null ? startPoint.Position : Transform.Position;
        for (int i = 0; i < tilesToPreSpawn; i++)
        {
            var tile = Instantiate(tilePrefab).GetComponent<Zel_PlatformTile>();
            if (tile == null) return;
            tile.Transform.Rotation = Quaternion.Identity;
            // Placed so that the tile's start point, not its origin, lands on the running point.
            // The rotation is set first because the offset is measured in world space and would
            // change with it.
            tile.Transform.Position = point - StartOffset(tile);
            if (i < tilesWithoutObstacles) tile.DeactivateAllObstacles();
            else tile.ActivateRandomObstacle();
            // The next tile starts where this one ends: tiles 10 long from 0 start at 0, 10, 20.
            if (tile.endPoint != null) point = tile.endPoint.Position;
            tile.Transform.SetParent(Transform, worldPositionStays: true);
            spawnedTiles.Add(tile);
        }
    }

    protected override void Update()
    {
        if (spawnedTiles.Count == 0) return;
        float dt = Time.DeltaTime;
        if (!gameOver && gameStarted)
        {
            // Speed grows with the score: with movingSpeed 12 it is 12 at score 0 and 13 at score
            // 500. The score itself grows at the plain movingSpeed.
            Transform.Position -= spawnedTiles[0].Transform.Forward * dt * (movingSpeed + score / 500);
            score += dt * movingSpeed;
        }

        var first = spawnedTiles[0];
        // A negative viewport Z means the tile's end is behind the camera. At most one tile is
        // recycled per frame.
        if (mainCamera != null && first.endPoint != null && mainCamera.WorldToViewportPoint(first.endPoint.Position).Z < 0)
        {
            var last = spawnedTiles[^1];
            // Attached to the last tile's current end, since the row has moved since it was laid.
            if (last.endPoint != null) first.Transform.Position = last.endPoint.Position - StartOffset(first);
            first.ActivateRandomObstacle();
            spawnedTiles.RemoveAt(0);
            spawnedTiles.Add(first);
        }
    }

    protected override void OnGui()
    {
        RefreshTexts();
        var box = new Rect(Screen.Width / 2f - 100, Screen.Height / 2f - 100, 200, 200);
        if (gameOver) Gui.Label(box, _gameOverText, color: Red);
        else if (!gameStarted) Gui.Label(box, "Press 'Space' to start", color: Red);
        Gui.Label(new Rect(5, 5, 200, 25), _scoreText, color: Green);
    }

    private void RefreshTexts()
    {
        int whole = (int)score;
        // The shown score begins at -1, so the first call at score 0 still builds the texts.
        if (whole == _shownScore) return;
        _shownScore = whole;
        _scoreText = "Score: " + whole;
        _gameOverText = "Game Over\nYour score is: " + whole + "\nPress 'Space' to restart";
    }

    /// <summary>
    /// World-space vector from the tile's origin to its start point; without a start point the
    /// origin itself counts as the start.
    /// </summary>
    private static Vector3 StartOffset(Zel_PlatformTile tile) =>
        tile.startPoint == null ? Vector3.Zero : tile.startPoint.Position - tile.Transform.Position;
}
