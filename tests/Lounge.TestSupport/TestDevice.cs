using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.TestSupport;

/// <summary>A device of the harness with its in-memory log.</summary>
public sealed class TestDevice(DeviceRuntime runtime, MemoryLogSink log)
{
    public DeviceRuntime Runtime { get; } = runtime;
    public MemoryLogSink Log { get; } = log;
    public string Name => Runtime.Name;

    /// <summary>Runs code as this device (its statics, its objects).</summary>
    public void Run(Action action) => Runtime.Run(action);

    public T Run<T>(Func<T> func) => Runtime.Run(func);

    /// <summary>Steps only this device, advancing nothing.</summary>
    public void Step() => Runtime.Step();

    /// <summary>Error and exception entries that the test did not expect.</summary>
    public IReadOnlyList<LogEntry> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).ToArray();

    /// <summary>Fails when the device logged an error or exception not matched by one of the allowed texts.</summary>
    public void AssertNoErrors(params string[] allowed)
    {
        var unexpected = Errors.Where(e => !allowed.Any(a => e.Message.Contains(a, StringComparison.Ordinal))).ToArray();
        if (unexpected.Length > 0)
            throw new InvalidOperationException($"Device \"{Name}\" logged unexpected errors:{Environment.NewLine}" + string.Join(Environment.NewLine, unexpected.Select(e => e.ToString())));
    }

    public override string ToString() => Name;
}
