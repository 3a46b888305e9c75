using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.TestSupport;

/// <summary>
/// Several device runtimes in one process on one manual clock: a host and N phones, stepped in turn on the test's
/// thread. Each frame advances the clock by <see cref="FrameSeconds"/> and then steps every device in creation
/// order. Dispose the harness to shut the devices down.
/// </summary>
public sealed class DeviceHarness : IDisposable
{
    private readonly List<TestDevice> _devices = [];
    private readonly string _root;

    public DeviceHarness(int? seed = null, float frameSeconds = 1f / 60f)
    {
        Seed = seed ?? Random.Shared.Next();
        FrameSeconds = frameSeconds;
        _root = Path.Combine(Path.GetTempPath(), "lounge-tests", Guid.NewGuid().ToString("N"));
    }

    public ManualClock Clock { get; } = new();

    /// <summary>Seed of the first device; device k uses Seed + k. Print it when a test fails.</summary>
    public int Seed { get; }

    public float FrameSeconds { get; set; }

    public IReadOnlyList<TestDevice> Devices => _devices;

    /// <summary>A temporary folder of this harness, removed on dispose.</summary>
    public string RootFolder => _root;

    /// <summary>
    /// Adds a device; its data folder is a fresh temporary folder unless facts name one. Its key/value store lives
    /// in memory unless <paramref name="prefsFile"/> names a file: then it starts from that file and is written
    /// there, so a later device on the same file is the same installation run again. Its log is kept in memory and
    /// also written to <paramref name="alsoLogTo"/> when given (a file log, as the app has).
    /// </summary>
    public TestDevice AddDevice(string name, DeviceFacts? facts = null, Action<DeviceFactsBuilder>? configure = null, string? prefsFile = null, ILogSink? alsoLogTo = null)
    {
        facts ??= new DeviceFacts();
        if (string.IsNullOrEmpty(facts.PersistentDataPath)) facts.PersistentDataPath = Path.Combine(_root, name);
        if (string.IsNullOrEmpty(facts.UniqueId)) facts.UniqueId = $"{name}-{Seed}";
        configure?.Invoke(new DeviceFactsBuilder(facts));
        var log = new MemoryLogSink();
        var runtime = new DeviceRuntime(new DeviceOptions
        {
            Name = name,
            Facts = facts,
            Clock = Clock,
            LogSink = alsoLogTo is null ? log : new CompositeLogSink(log, alsoLogTo),
            Seed = Seed + _devices.Count,
            PrefsFactory = prefsFile is null ? null : () => new Lounge.Engine.Storage.KeyValueStore(prefsFile),
        });
        // The machine's real memory load must not decide a test: devices here see none unless a test sets a source.
        runtime.MemoryPressure = new FixedMemoryPressure();
        var device = new TestDevice(runtime, log);
        _devices.Add(device);
        return device;
    }

    /// <summary>A desktop host, landscape 1920×1080.</summary>
    public TestDevice AddHost(string name = "host") => AddDevice(name, DeviceFactsPresets.Host());

    /// <summary>A handheld phone, portrait 1080×2400 at 400 dpi.</summary>
    public TestDevice AddPhone(string? name = null) => AddDevice(name ?? $"phone{_devices.Count}", DeviceFactsPresets.Phone());

    /// <summary>A host and <paramref name="phones"/> phones.</summary>
    public (TestDevice host, TestDevice[] phones) AddParty(int phones)
    {
        var host = AddHost();
        var list = new TestDevice[phones];
        for (var i = 0; i < phones; i++) list[i] = AddPhone($"phone{i + 1}");
        return (host, list);
    }

    /// <summary>Ends the device as the app's quit does (its stores are written) and steps it no more.</summary>
    public void Stop(TestDevice device)
    {
        device.Runtime.Dispose();
        _devices.Remove(device);
    }

    /// <summary>Steps the device no more without ending it: it is gone as a killed process is, saying no goodbye.</summary>
    public void Abandon(TestDevice device) => _devices.Remove(device);

    /// <summary>Real time slept after each frame: devices on real sockets need it for their packets to arrive.</summary>
    public TimeSpan RealTimePerFrame { get; set; }

    /// <summary>Advances the clock one frame and steps every device.</summary>
    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        foreach (var d in _devices) d.Runtime.Step();
        if (RealTimePerFrame > TimeSpan.Zero) Thread.Sleep(RealTimePerFrame);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when the budget ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds or fails the test with a message.</summary>
    public void RunUntilOrFail(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!RunUntil(condition, maxFrames))
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what} (seed {Seed}).");
    }

    /// <summary>Runs frames until this many seconds have passed on the clock.</summary>
    public void AdvanceSeconds(double seconds)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now + 1e-9 < end)
        {
            var step = Math.Min(FrameSeconds, end - Clock.Now);
            Clock.Advance(step);
            foreach (var d in _devices) d.Runtime.Step();
        }
    }

    public void Dispose()
    {
        foreach (var d in _devices) d.Runtime.Dispose();
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the OS is left for the temp cleaner.
        }
    }
}
