/*
 * Keeps remote settings as text in a dictionary, so a test decides what is read and when a fetch
 * is announced.
 */
using Lounge.Net.Eos;

namespace Lounge.Tests.Net.Eos;

/// <summary>Remote settings a test sets, announcing a fetch when asked.</summary>
internal sealed class FakeRemoteSettings : IRemoteSettingsFront
{
    public readonly Dictionary<string, string> Values = [];

    public bool IsInitialized { get; set; }

    public event Action? RemoteSettingsFetched;

    /// <summary>
    /// A missing key and text that is no valid integer both give the default.
    /// </summary>
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && int.TryParse(v, out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Values and the flag are set before the event, so handlers already read the new settings.
    /// </summary>
    public void Fetched(int length, string alphabet)
    {
        Values[ZNetLobbyManagerEOS.LobbyCodeLengthKey] = length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Values[ZNetLobbyManagerEOS.LobbyValidCharactersKey] = alphabet;
        IsInitialized = true;
        RemoteSettingsFetched?.Invoke();
    }
}
