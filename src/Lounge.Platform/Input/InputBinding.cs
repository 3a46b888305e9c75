using System.Text.Json.Serialization;
using Lounge.Engine.Input;

namespace Lounge.Platform.Input;

/// <summary>What drives an action: a gamepad button, or a gamepad axis (optionally inverted).</summary>
public sealed class InputBinding
{
    [JsonPropertyName("button")]
    public GamepadButton? Button { get; set; }

    [JsonPropertyName("axis")]
    public GamepadAxis? Axis { get; set; }

    [JsonPropertyName("invert")]
    public bool Invert { get; set; }
}
