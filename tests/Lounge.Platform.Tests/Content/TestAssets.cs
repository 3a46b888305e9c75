using Lounge.Engine;
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

/// <summary>A configuration asset as the system would register one.</summary>
public sealed class TestConfig : DataAsset
{
    public int RoundCount { get; set; }
    public string Title { get; set; } = "";
    public AssetReference? SceneAsset { get; set; }
    public DayOfWeek Day { get; set; }
}

/// <summary>A plain asset type that is not an engine object.</summary>
public sealed record TestNote(string Text);
