namespace Kavel.Engine;

/// <summary>
/// The clocks. Gameplay runs in scaled time; menus and fades in unscaled (real) time. Clocks are kept in
/// double and read as float, so long sessions do not lose precision in the sums.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>Longest frame step the window host lets through (a stall or a debugger pause).</summary>
    public const float MaxUnscaledDeltaTime = 1f / 3f;
    /// <summary>Physics steps beyond this many in one frame are dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 20;
    /// <summary>Slack for comparing sums of float frame steps with due times.</summary>
    internal const double Epsilon = 1e-6;

    static float timeScale = 1f;
    internal static double ScaledClock;
    internal static double UnscaledClock;
    internal static double PhysicsClock;
    internal static bool InPhysicsStep;

    /// <summary>The global time scale; 0 stops scaled time (pause), 1 is normal.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled length of this frame (the physics step inside a physics-step call).</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : ScaledDeltaTime;

    internal static float ScaledDeltaTime;

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the run started.</summary>
    public static float TimeSinceStart => (float)ScaledClock;

    /// <summary>Real seconds since the run started.</summary>
    public static float UnscaledTimeSinceStart => (float)UnscaledClock;

    public static int FrameCount { get; internal set; }

    internal static void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        ScaledDeltaTime = unscaledDelta * timeScale;
        UnscaledClock += unscaledDelta;
        ScaledClock += ScaledDeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        ScaledClock = UnscaledClock = PhysicsClock = 0;
        ScaledDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        InPhysicsStep = false;
    }
}
