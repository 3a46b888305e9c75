/*
 * Compares the JSON text that PlayFabCloud.FileJson writes with the text of plain reflection
 * options, so that cloud files already on disk stay readable and unchanged in form. Full builds an
 * account with varied values, and the one test serializes it, a sign-in index and title data both
 * ways. Only the account is also read back, which covers deserialization.
 */
using System.Text.Json;
using Lounge.Platform.PlayFab;

namespace Lounge.Platform.Tests.PlayFab;

/// <summary>The cloud files written through build-time metadata keep the form that reflection gave them.</summary>
public sealed class CloudFileFormTests
{
    /// <summary>
    /// Sets only indentation, so names, property order and escaping are the serializer's defaults,
    /// and FileJson must match those exactly.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new() { WriteIndented = true };

    private static CloudAccount Full()
    {
        // Created has milliseconds and LastLogin has none, because the serializer leaves out a
        // zero fraction. The quotes, angle brackets and accents exercise escaping.
        var account = new CloudAccount
        {
            PlayFabId = "0123456789ABCDEF",
            Created = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc),
            LastLogin = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc),
            Username = "ana",
            Email = "ana@example.com",
            ContactEmail = "c\u00e9@example.com",
            DisplayName = "Ana \"<&>\" \u00e7",
            Language = "pt",
            Password = PasswordHash.Create("secret"),
            UserDataVersion = 7,
            ReadOnlyDataVersion = 2,
        };
        account.AddLink("CustomId", "device-1");
        account.UserData["k"] = new CloudDataEntry { Value = "v\n1", LastUpdated = account.Created };
        account.ReadOnlyData["r"] = new CloudDataEntry { Value = "", LastUpdated = DateTime.MinValue };
        return account;
    }

    [Fact]
    public void An_account_a_sign_in_index_and_title_data_are_written_and_read_as_before()
    {
        var account = Full();
        var text = JsonSerializer.Serialize(account, PlayFabCloud.FileJson);
        Assert.Equal(JsonSerializer.Serialize(account, ByReflection), text);
        // Reads with FileJson but writes by reflection, so a property lost while reading shows up
        // as a difference from the first text.
        Assert.Equal(text, JsonSerializer.Serialize(JsonSerializer.Deserialize<CloudAccount>(text, PlayFabCloud.FileJson), ByReflection));

        var index = new Dictionary<string, Dictionary<string, string>> { ["Email"] = new() { ["ana@example.com"] = account.PlayFabId } };
        Assert.Equal(JsonSerializer.Serialize(index, ByReflection), JsonSerializer.Serialize(index, PlayFabCloud.FileJson));
        var titleData = new Dictionary<string, string> { ["motd"] = "ol\u00e1 \"all\"" };
        Assert.Equal(JsonSerializer.Serialize(titleData, ByReflection), JsonSerializer.Serialize(titleData, PlayFabCloud.FileJson));
    }
}
