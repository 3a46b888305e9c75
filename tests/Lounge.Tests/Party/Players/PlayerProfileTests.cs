/*
 * Checks how the player profile validates, announces, stores and reloads the nickname, using a
 * fixture whose preferences live in a real file. A save answers through a callback, with an empty
 * text for success, and raises the name event when the name is accepted. A load compares the
 * stored name with the one in memory and raises the event only on a difference.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Party.Players;

namespace Lounge.Tests.Party.Players;

public sealed class PlayerProfileTests
{
    [Theory]
    [InlineData("ab", "")]
    [InlineData("  Ana Maria  ", "")]
    [InlineData("a", "Invalid Nickname")]
    [InlineData("", "Invalid Nickname")]
    [InlineData(null, "Invalid Nickname")]
    public void A_nickname_needs_two_characters_and_is_stored_as_typed(string? name, string answer)
    {
        using var f = new SettingsFixture();
        var raised = new List<string>();
        f.Profile.OnPlayerNameChange += raised.Add;
        var answers = new List<string>();

        f.Run(() => f.Profile.SavePlayerNamePrefValue(name, answers.Add));

        Assert.Equal([answer], answers);
        // The empty answer drives the other expectations: "  Ana Maria  " must come back with its
        // spaces from the profile, the event and the store, while "a" leaves the name empty,
        // raises nothing and stores no key.
        var valid = answer.Length == 0;
        Assert.Equal(valid ? name : "", f.Profile.PlayerName);
        Assert.Equal(valid ? [name!] : [], raised);
        var stored = f.Run(() => ZelkPrefsController.Instance!.PrefsByKey.TryGetValue("settings.nickname", out var pref) ? pref.StringValue : null);
        Assert.Equal(valid ? name : null, stored);
    }

    [Fact]
    public void Saving_the_same_name_twice_raises_twice_and_a_missing_callback_is_fine()
    {
        using var f = new SettingsFixture();
        var raised = new List<string>();
        f.Profile.OnPlayerNameChange += raised.Add;

        f.Run(() =>
        {
            f.Profile.SavePlayerNamePrefValue("Zé", null);
            f.Profile.SavePlayerNamePrefValue("Zé", null);
        });

        Assert.Equal(["Zé", "Zé"], raised);
        Assert.Equal("Zé", f.Profile.ReferrerName);
    }

    [Fact]
    public void Loading_takes_the_stored_name_only_when_it_differs()
    {
        using var f = new SettingsFixture();
        f.Run(() => f.Profile.SavePlayerNamePrefValue("Marta", null));
        f.Frame();
        var raised = new List<string>();
        f.Profile.OnPlayerNameChange += raised.Add;

        f.Run(() => f.Profile.LoadPlayerNamePrefValue());
        Assert.Empty(raised);

        // Changes the name in memory and raises the event but leaves the store alone, so the load
        // that follows still finds "Marta" and raises a second time.
        f.Run(() => f.Profile.SetLocalPlayerName("Other"));
        f.Run(() => f.Profile.LoadPlayerNamePrefValue());

        Assert.Equal(["Other", "Marta"], raised);
        Assert.Equal("Marta", f.Profile.PlayerName);
        Assert.Contains("Marta", f.OnDisk("settings.nickname"));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_settings_load_brings_the_stored_nickname()
    {
        using var f = new SettingsFixture();
        f.Run(() => f.Profile.SavePlayerNamePrefValue("Rui", null));
        // Blanks the name in memory, so the assertion can pass only if LoadPrefs brings it from
        // the store.
        f.Run(() => f.Profile.SetLocalPlayerName(""));

        f.Run(() => f.Settings.LoadPrefs());

        Assert.Equal("Rui", f.Profile.PlayerName);
    }
}
