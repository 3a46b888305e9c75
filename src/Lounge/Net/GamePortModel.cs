using Lounge.Engine;

namespace Lounge.Net;

/// <summary>A game port: its number in use (empty until set) and the default; ClientPlatforms compares by identity.</summary>
public sealed record GamePortModel
{
    public string? Name { get; set; }
    public List<RuntimePlatform>? ClientPlatforms { get; set; } = [];
    public int? ConnectionPort { get; set; }
    public int DefaultPort { get; set; }

    public GamePortModel Copy() => this with { };
}
