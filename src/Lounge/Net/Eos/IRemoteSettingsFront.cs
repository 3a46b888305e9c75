namespace Lounge.Net.Eos;

/// <summary>What the lobby manager reads of the remote settings: two values and the news of each fetch.</summary>
public interface IRemoteSettingsFront
{
    bool IsInitialized { get; }

    /// <summary>Raised after each activated fetch of the remote configuration.</summary>
    event Action? RemoteSettingsFetched;

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);
}
