namespace Ridgehaul.Platform;

/// <summary>
/// Scaled and real clocks. Scaled time stands still at time scale 0 (pause, win and fail screens);
/// real time always runs. Inside a physics step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>0 stops physics, scaled time and scaled waits. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    /// <summary>
    /// Scaled seconds since the active scene was loaded. What a level times by itself (a swing, a
    /// launcher's interval) reads this, so a level loaded again (a restart) counts the same seconds
    /// as one loaded first: on the time since start, a swing picked up where the session's clock
    /// was, and a float made of it rounds differently later on, so a launch came a frame apart.
    /// </summary>
    public double SceneTime { get; private set; }

    /// <summary>Real seconds since start (virtual in the headless host).</summary>
    public double RealTime { get; internal set; }

    public float FrameDeltaTime { get; internal set; }
    public float RealDeltaTime { get; internal set; }

    /// <summary>Scaled frame time, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A stall longer than this is not caught up.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    public int MaxPhysicsStepsPerFrame { get; set; } = 6;

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by a physics step.</summary>
    internal double PhysicsAccumulator;

    /// <summary>A scene was loaded: its clock starts from nothing, as the first scene's does.</summary>
    internal void SceneLoaded() => SceneTime = 0;

    /// <summary>Advances both clocks by one frame and returns how many physics steps are due.</summary>
    internal int Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaxFrameTime);
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = clamped * _timeScale;
        Time += FrameDeltaTime;
        SceneTime += FrameDeltaTime;

        PhysicsAccumulator += FrameDeltaTime;
        int steps = (int)Math.Floor(PhysicsAccumulator / FixedDeltaTime + 1e-9);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            PhysicsAccumulator = 0;
        }
        else
        {
            PhysicsAccumulator = Math.Max(0, PhysicsAccumulator - steps * (double)FixedDeltaTime);
        }
        return steps;
    }
}
