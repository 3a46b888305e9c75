using System.Text.Json.Serialization;
using Lounge.Framework.Core;
namespace Lounge.UI.Screens;

/// <summary>The screen controller's settings: the fade overlay's times, handed to it when it is enabled.</summary>
public sealed class ZelkScreenControllerConfiguration : ZelkAsset
{
    public const string AssetKey = "ui/screen-controller";

    [JsonInclude, JsonPropertyName("fadeInTime")]
    internal float _fadeInTime = 1.5f;

    [JsonInclude, JsonPropertyName("fadeOutTime")]
    internal float _fadeOutTime = 1.5f;

    [JsonIgnore] public float FadeInTime => _fadeInTime;
    [JsonIgnore] public float FadeOutTime => _fadeOutTime;
}
