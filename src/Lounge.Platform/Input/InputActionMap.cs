using System.Text.Json.Serialization;

namespace Lounge.Platform.Input;

/// <summary>A named set of actions that is enabled or disabled as one.</summary>
public sealed class InputActionMap
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("actions")]
    public List<InputAction> Actions { get; set; } = [];

    [JsonIgnore]
    public bool Enabled { get; internal set; }

    public void Enable() => Enabled = true;

    /// <summary>Disabling forgets what was held, so nothing fires for it later.</summary>
    public void Disable()
    {
        Enabled = false;
        foreach (var action in Actions)
        {
            action.Held = false;
            action.Value = 0f;
        }
    }

    /// <summary>A deep copy: every player gets maps of its own.</summary>
    public InputActionMap Clone() => new()
    {
        Name = Name,
        Actions = Actions.ConvertAll(static a => new InputAction { Name = a.Name, Bindings = a.Bindings }),
    };
}
