using Lounge.Engine.Audio;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Scenes;
using Lounge.Engine.Storage;

namespace Lounge.Engine;

/// <summary>
/// One running copy of the app on one device: its objects and scenes, routines, clock, preferences, facts, input,
/// backends and log. Every per-device static reads <see cref="Current"/>, which the runtime sets while it steps a
/// frame and while code runs inside <see cref="Enter"/>.
/// </summary>
public sealed partial class DeviceRuntime : IDisposable
{
    [ThreadStatic] private static DeviceRuntime? t_current;

    private readonly List<Action> _networkPolls = [];
    private readonly List<IDrawPass> _drawPasses = [];
    private IDrawPass[]? _drawSnapshot;
    private readonly List<Action>[] _hooks = [[], [], [], []];
    private int _nextInstanceId;
    private bool _disposed;

    public DeviceRuntime(DeviceOptions? options = null)
    {
        options ??= new DeviceOptions();
        Name = options.Name;
        Facts = options.Facts ?? new DeviceFacts();
        Clock = options.Clock ?? new RealClock();
        LogSink = options.LogSink ?? new MemoryLogSink();
        Renderer = options.Renderer;
        Audio = options.Audio ?? new NullAudioBackend();
        InputSource = options.InputSource;
        Seed = options.Seed ?? System.Random.Shared.Next();
        Random = new Random(Seed);
        Time = new DeviceTime(Clock);
        if (!string.IsNullOrEmpty(Facts.PersistentDataPath)) Directory.CreateDirectory(Facts.PersistentDataPath);

        using (Enter())
        {
            Prefs = options.Prefs ?? options.PrefsFactory?.Invoke() ?? new KeyValueStore();
            Objects = new ObjectRegistry();
            RoutineScheduler = new RoutineScheduler(Time);
            Scenes = new SceneManager(this, options.InitialSceneName);
        }
    }

    /// <summary>The device whose frame or scope is running on this thread, or null.</summary>
    public static DeviceRuntime? Current => t_current;

    public static DeviceRuntime CurrentOrThrow =>
        t_current ?? throw new InvalidOperationException("No device runtime is current on this thread: step a device or enter its scope first.");

    public string Name { get; }
    public DeviceFacts Facts { get; }
    public IClock Clock { get; }
    public DeviceTime Time { get; }
    public IKeyValueStore Prefs { get; }
    public ILogSink LogSink { get; }
    public IRenderer? Renderer { get; set; }
    public IAudioBackend Audio { get; }
    public IInputSource? InputSource { get; set; }
    public InputState Input { get; } = new();
    public DeviceDispatcher Dispatcher { get; } = new();
    public SceneManager Scenes { get; }
    public int Seed { get; }
    public Random Random { get; }

    /// <summary>The frame rate the game asks for; 0 or less leaves the host's default (the app paces at 60).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The colour the draw step clears the screen with.</summary>
    public Color ClearColor { get; set; } = new(24, 24, 32);

    /// <summary>Set once the app asked to quit; the host loop stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    internal ObjectRegistry Objects { get; }
    internal RoutineScheduler RoutineScheduler { get; }

    /// <summary>Live components (including transforms) of the device.</summary>
    public int ComponentCount => Objects.ComponentCount;

    public int RoutineCount => RoutineScheduler.Count;

    /// <summary>Makes this device current on this thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new Scope(previous);
    }

    /// <summary>Runs code inside this device's scope.</summary>
    public void Run(Action action)
    {
        using (Enter()) action();
    }

    public T Run<T>(Func<T> func)
    {
        using (Enter()) return func();
    }

    /// <summary>Called in every network poll, where the networking library raises its events.</summary>
    public void AddNetworkPoll(Action poll) => _networkPolls.Add(poll);

    public void RemoveNetworkPoll(Action poll) => _networkPolls.Remove(poll);

    /// <summary>Runs a step at a fixed point of every frame, in registration order within the phase.</summary>
    public void AddFrameHook(FramePhase phase, Action hook) => _hooks[(int)phase].Add(hook);

    public void RemoveFrameHook(FramePhase phase, Action hook) => _hooks[(int)phase].Remove(hook);

    // Made once: building the text per call allocated on every frame for every hook.
    private static readonly string[] s_hookSteps = [.. Enum.GetNames<FramePhase>().Select(n => n + " step")];

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        var what = s_hookSteps[(int)phase];
        for (var i = 0; i < list.Count; i++) Guard(list[i], what);
    }

    public void AddDrawPass(IDrawPass pass)
    {
        _drawPasses.Add(pass);
        // A stable sort keeps registration order among equal draw orders.
        var sorted = _drawPasses.OrderBy(p => p.DrawOrder).ToArray();
        _drawPasses.Clear();
        _drawPasses.AddRange(sorted);
        _drawSnapshot = null;
    }

    public void RemoveDrawPass(IDrawPass pass)
    {
        if (_drawPasses.Remove(pass)) _drawSnapshot = null;
    }

    /// <summary>
    /// One frame: input poll, network poll (posted work, then the networking library), Start, the fixed physics
    /// steps, Update, routines, scene operations, LateUpdate, end of frame (destroys, end-of-frame routines), draw.
    /// Engine systems hook in at the <see cref="FramePhase"/> points.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = Enter();
        FrameTimings.BeginFrame();
        Time.BeginFrame();
        CheckMemoryPressure();
        ApplyTargetFrameRate();

        var steps = StepTimer;
        steps?.BeginFrame();
        InputSource?.Poll(Input);
        Input.Snapshot();
        steps?.Mark(FrameStep.Input);

        Dispatcher.Drain();
        for (var i = 0; i < _networkPolls.Count; i++) Guard(_networkPolls[i], "network poll");
        steps?.Mark(FrameStep.NetworkPoll);

        RunHooks(FramePhase.BeforeUpdate);
        steps?.Mark(FrameStep.BeforeUpdateHooks);
        Objects.RunStarts();
        Physics.PhysicsWorld.RunFixedSteps(this);
        Objects.RunUpdates();
        steps?.Mark(FrameStep.Update);
        RunHooks(FramePhase.AfterUpdate);
        steps?.Mark(FrameStep.AfterUpdateHooks);
        RoutineScheduler.RunFrame();
        steps?.Mark(FrameStep.Routines);
        Scenes.Process();
        steps?.Mark(FrameStep.Scenes);
        Objects.RunStarts();
        Objects.RunLateUpdates();
        steps?.Mark(FrameStep.LateUpdate);
        RunHooks(FramePhase.AfterLateUpdate);
        steps?.Mark(FrameStep.AfterLateUpdateHooks);

        Objects.ProcessDestroys(Time.ScaledTime);
        RoutineScheduler.RunEndOfFrame();
        Objects.ProcessDestroys(Time.ScaledTime);
        Objects.EndOfFrameCompact();
        steps?.Mark(FrameStep.EndOfFrame);

        Audio.Update();
        steps?.Mark(FrameStep.Audio);
        RunHooks(FramePhase.BeforeDraw);
        steps?.Mark(FrameStep.BeforeDrawHooks);
        Draw(steps);
        steps?.EndFrame();
    }

    /// <summary>Times every frame's steps when set (a benchmark's recorder); null, the default, costs nothing.</summary>
    public FrameStepTimer? StepTimer { get; set; }

    private void Draw(FrameStepTimer? steps)
    {
        if (Renderer is not { } renderer)
        {
            FrameTimings.Record(FrameTimings.EndCpuPart(), 0);
            steps?.Mark(FrameStep.Draw);
            return;
        }
        renderer.BeginFrame(ClearColor);
        // A pass may add or remove passes while drawing: walk the list as it stood when the frame began.
        _drawSnapshot ??= [.. _drawPasses];
        foreach (var pass in _drawSnapshot)
        {
            try
            {
                pass.Draw(renderer);
            }
            catch (Exception e)
            {
                Log.Exception($"[DeviceRuntime] A draw pass failed: {e.Message}", e);
            }
        }
        var cpu = FrameTimings.EndCpuPart();
        steps?.Mark(FrameStep.Draw);
        renderer.EndFrame();
        steps?.Mark(FrameStep.Present);
        FrameTimings.Record(cpu, renderer.LastGpuFrameSeconds);
    }

    /// <summary>Asks the app to quit after this frame (the engine's quit request).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour that the operating system paused or resumed the app.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        using var scope = Enter();
        Objects.Broadcast(b => b.RunOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Sends the quit notification, destroys every object and saves the preferences.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        using (Enter())
        {
            IsQuitting = true;
            Objects.Broadcast(static b => b.RunOnApplicationQuit(), "OnApplicationQuit");
            ApplicationQuitting?.Invoke();
            Objects.DestroyAll();
            Physics.PhysicsWorld.DisposeFor(this);
            try
            {
                Prefs.Save();
            }
            catch (IOException e)
            {
                Log.Exception("[DeviceRuntime] Saving preferences at shutdown failed", e);
            }
            Audio.Dispose();
        }
        _disposed = true;
    }

    /// <summary>Raised inside <see cref="Dispose"/>, after the behaviours' quit notification.</summary>
    public event Action? ApplicationQuitting;

    internal int NextInstanceId() => ++_nextInstanceId;

    private int _logFailureReported;

    /// <summary>Writes to the device's sink; a sink that throws is reported once on standard error and never stops the caller.</summary>
    internal void WriteLog(LogLevel level, string message, Exception? exception)
    {
        try
        {
            LogSink.Write(new LogEntry(level, message, exception, Time.FrameCount, Time.UnscaledTime));
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref _logFailureReported, 1) == 0) LogSinkFailure.Report($"the log of device {Name}", e);
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception($"[DeviceRuntime] A {what} failed: {e.Message}", e);
        }
    }

    public readonly struct Scope(DeviceRuntime? previous) : IDisposable
    {
        public void Dispose() => t_current = previous;
    }
}
