using System.Text.Json.Serialization;

namespace Lounge.Party.User;

/// <summary>The account's small record of user preferences, stored as compact JSON under <see cref="DataKey"/>.</summary>
public sealed class UserPreferences
{
    public const string DataKey = "UserPrefs";

    [JsonPropertyName("SelectedGrade")]
    public int SelectedGrade { get; set; } = -1;

    [JsonPropertyName("LastMainMenuSection")]
    public int LastMainMenuSection { get; set; } = -1;
}
