/*
 * Groups action maps that PlayerInput clones for itself and switches between by name.
 */
using System.Text.Json.Serialization;

namespace Lounge.Platform.Input;

/// <summary>The action maps a player's input component chooses from.</summary>
public sealed class InputActionAsset
{
    [JsonPropertyName("maps")]
    public List<InputActionMap> Maps { get; set; } = [];

    public InputActionMap? FindActionMap(string name) => Maps.Find(m => string.Equals(m.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// Copied maps start disabled, but their actions share the source's Bindings lists.
    /// </summary>
    public InputActionAsset Clone() => new() { Maps = Maps.ConvertAll(static m => m.Clone()) };
}
