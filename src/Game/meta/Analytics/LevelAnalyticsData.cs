namespace CodeBase.Services.Analytics;

/// <summary>What one level event reports; fields a builder does not fill stay 0, false or null.</summary>
public record struct LevelAnalyticsData
{
    public int StateSerialNumber;
    public int LevelNumber;
    public int StageNumber;
    public int LevelStartCount;
    public int LevelLoop;
    public bool Result;
    public int Time;
    public int Progress;
    public int State;
    public int Continue;
    public int Carriages;
    public string? LevelType;
    public string? StageId;

    /// <summary>"level_" + level + "_" + stage + "_" + state, with the stage id right after the state.</summary>
    public readonly string LevelName => "level_" + LevelNumber + "_" + StageNumber + "_" + State + StageId;
}
