namespace Lounge.Engine;

/// <summary>The current device's frame timing.</summary>
public static class Time
{
    private static DeviceTime T => DeviceRuntime.CurrentOrThrow.Time;

    /// <summary>Scaled seconds since the device started, at the start of this frame.</summary>
    public static double ScaledTime => T.ScaledTime;

    /// <summary>Real seconds since the device started, at the start of this frame.</summary>
    public static double UnscaledTime => T.UnscaledTime;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    /// <summary>Scaled seconds of one physics step (0.02 by default); the device frame runs as many as its delta allows.</summary>
    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }

    public static bool InFixedTimeStep => T.InFixedTimeStep;
    public static int FrameCount => T.FrameCount;
    public static double RealtimeSinceStartup => T.RealtimeSinceStartup;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
