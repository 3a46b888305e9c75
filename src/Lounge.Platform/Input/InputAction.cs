using System.Text.Json.Serialization;

namespace Lounge.Platform.Input;

/// <summary>One named action of a map, with its bindings; a button action is held while any of its buttons is.</summary>
public sealed class InputAction
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("bindings")]
    public List<InputBinding> Bindings { get; set; } = [];

    internal bool IsAxis => Bindings.Exists(static b => b.Axis is not null);

    internal bool Held;
    internal float Value;
}
