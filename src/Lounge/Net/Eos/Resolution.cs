using System.Text.Json.Serialization;

namespace Lounge.Net.Eos;

/// <summary>A screen resolution: width and height in pixels and the refresh rate in hertz.</summary>
public readonly record struct Resolution(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("refreshRate")] int RefreshRate);
