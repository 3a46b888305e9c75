namespace Lounge.Engine;

/// <summary>Frame timing of one device: scaled and unscaled time taken at the start of each frame.</summary>
public sealed class DeviceTime
{
    private readonly IClock _clock;
    private readonly double _startReal;
    private double _lastReal;
    private float _timeScale = 1f;

    internal DeviceTime(IClock clock)
    {
        _clock = clock;
        _startReal = clock.Now;
        _lastReal = _startReal;
    }

    /// <summary>Scaled seconds since start, at the start of the current frame.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real seconds since start, at the start of the current frame.</summary>
    public double UnscaledTime { get; private set; }

    private float _deltaTime;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Scaled seconds of one physics step (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), "A fixed step is 0.0001 to 1 second.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds not yet taken by fixed steps.</summary>
    internal double FixedAccumulator;

    /// <summary>True while the behaviours' FixedUpdate and the physics step run.</summary>
    public bool InFixedTimeStep { get; internal set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The largest step scaled time takes in one frame, so a stall does not jump the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Real seconds since start, read from the clock now rather than at frame start.</summary>
    public double RealtimeSinceStartup => _clock.Now - _startReal;

    internal void BeginFrame()
    {
        var now = _clock.Now;
        var unscaled = Math.Max(0, now - _lastReal);
        _lastReal = now;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime = now - _startReal;
        _deltaTime = (float)Math.Min(unscaled, MaximumDeltaTime) * _timeScale;
        ScaledTime += _deltaTime;
    }
}
