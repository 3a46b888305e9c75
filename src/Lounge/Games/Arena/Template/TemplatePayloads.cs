using System.Text.Json.Serialization;

namespace Lounge.Games.Arena.Template;

/// <summary>The phone screen's opening payload: {"e": whether the test button starts usable, "t": a test text}.</summary>
public readonly record struct TemplateScreenSetupConfig(
    [property: JsonPropertyName("e"), JsonPropertyOrder(0)] bool EnableTestButton,
    [property: JsonPropertyName("t"), JsonPropertyOrder(1)] string? TestValue);

/// <summary>A phone's tap on the test button: {"t": a test text}.</summary>
public readonly record struct TestEvent([property: JsonPropertyName("t")] string? TestValue);
