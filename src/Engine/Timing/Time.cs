namespace Quelvar.Engine;

/// <summary>Frame timing of the current runtime: scaled and unscaled delta and time, time scale, frame count.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Scaled seconds of the current frame (inside FixedUpdate: the fixed step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(0.001f, value); }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)S.Time;
    public static double TimeAsDouble => S.Time;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float RealtimeSinceStartup => (float)S.UnscaledTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    public static int FrameCount => S.FrameCount;
    /// <summary>Desired frames per second; -1 for the platform default. The desktop host honours it.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>Frames per second the game runs at: the target, or the 60 the hosts run at without one.</summary>
    public static int FrameRate => S.FrameRate;
    public static bool VSync { get => S.VSync; set => S.VSync = value; }
    /// <summary>The longest frame the loop will simulate; longer gaps are cut to this.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
}

internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public double Time;
    public double UnscaledTime;
    public double FixedAccumulator;
    public float TimeScale = 1f;
    public int FrameCount;
    public int TargetFrameRate = -1;
    public bool VSync;
    public bool InFixedStep;
    public float MaximumDeltaTime = 1f / 3f;

    public const int DefaultFrameRate = 60;
    public int FrameRate => TargetFrameRate > 0 ? TargetFrameRate : DefaultFrameRate;

    public void Advance(double realDelta)
    {
        float unscaled = (float)Math.Clamp(realDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
