using Lounge.Engine;

namespace Lounge.TestSupport;

/// <summary>A memory load a test sets; none by default, so low memory is raised only when a test asks for it.</summary>
public sealed class FixedMemoryPressure : IMemoryPressureSource
{
    public long MemoryLoadBytes { get; set; }

    public long HighMemoryLoadThresholdBytes { get; set; } = 90;
}
