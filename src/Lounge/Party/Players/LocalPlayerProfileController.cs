using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;

namespace Lounge.Party.Players;

/// <summary>
/// The local nickname: validated and stored in the preference "settings.nickname" (mirrored to the backend),
/// announced to listeners on every set.
/// </summary>
public sealed class LocalPlayerProfileController : SingletonBehaviour<LocalPlayerProfileController>
{
    public const string NicknameKey = "settings.nickname";
    public const int MinimumNicknameLength = 2;
    public const string InvalidNicknameError = "Invalid Nickname";
    public const string LoadErrorLog = "[LocalPlayerProfileController.LoadPlayerNamePrefValue] Error getting player name: {0}";

    public string PlayerName { get; private set; } = "";

    /// <summary>The name a join link sends as the referring user's.</summary>
    public string ReferrerName => PlayerName;

    /// <summary>Raised at every set of the name, also when it did not change.</summary>
    public event Action<string>? OnPlayerNameChange;

    /// <summary>A name shorter than two characters answers "Invalid Nickname" and changes nothing; the name is stored as typed.</summary>
    public void SavePlayerNamePrefValue(string? playerName, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(playerName) || playerName.Length < MinimumNicknameLength)
        {
            callback?.Invoke(InvalidNicknameError);
            return;
        }
        SetLocalPlayerName(playerName);
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(NicknameKey, playerName, null, PrefsOptions.RawPrefValue);
        callback?.Invoke("");
    }

    public void SetLocalPlayerName(string playerName)
    {
        PlayerName = playerName ?? "";
        OnPlayerNameChange?.Invoke(PlayerName);
    }

    /// <summary>The callback may come later, when the backend-synced record is loaded.</summary>
    public void LoadPlayerNamePrefValue() =>
        ZelkPrefsController.DoesInstanceExist()?.GetPrefValue(NicknameKey, OnPlayerNameLoaded, null, PrefsOptions.RawPrefValue);

    private void OnPlayerNameLoaded(ZelkPref? pref, string? error)
    {
        if (!string.IsNullOrEmpty(error)) Log.Error(LoadErrorLog, error);
        var stored = pref?.StringValue ?? "";
        if (!string.Equals(stored, PlayerName, StringComparison.Ordinal)) SetLocalPlayerName(stored);
    }
}
