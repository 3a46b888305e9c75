using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Firebase;

public sealed partial class FirebaseRemoteConfig
{
    /// <summary>Fetches unless the fetched values are younger than <see cref="ConfigSettings.MinimumFetchInterval"/>.</summary>
    public FirebaseTask FetchAsync() => FetchAsync(ConfigSettings.MinimumFetchInterval);

    /// <summary>
    /// Fetches the server's values into the fetched set, unless the fetched set is younger than
    /// <paramref name="cacheExpiration"/> (zero always asks the server). Fails (status Failure) when offline or
    /// on an injected or file error (reason Error), and when the server quota is used up (reason Throttled,
    /// with <see cref="ConfigInfo.ThrottledEndTime"/>). While a fetch is in flight the status reads Pending.
    /// </summary>
    public FirebaseTask FetchAsync(TimeSpan cacheExpiration)
    {
        var task = FirebaseTask.Create();
        _fetchesInFlight++;
        DeferredAnswer.Post(_device.Settings.LatencySeconds, () =>
        {
            _fetchesInFlight--;
            var error = CompleteFetch(cacheExpiration);
            Save();
            if (error is null) task.Succeed();
            else task.Fail(error);
        });
        return task;
    }

    private FirebaseException? CompleteFetch(TimeSpan cacheExpiration)
    {
        var settings = _device.Settings;
        var now = settings.Time.GetUtcNow().UtcDateTime;
        if (_device.UnavailableReason is { } reason) return Failed(FetchFailureReason.Error, $"Remote config fetch failed: Firebase is not available ({reason}).");
        if (!settings.IsOnline()) return Failed(FetchFailureReason.Error, "Remote config fetch failed: the device is offline.");

        if (cacheExpiration > TimeSpan.Zero && _state.Fetched is { } cached && now - cached.FetchTimeUtc < cacheExpiration)
            return Succeeded();

        if (IsThrottled(now, settings)) return Failed(FetchFailureReason.Throttled, $"Remote config fetch throttled until {_state.ThrottledEndUtc:O}.");
        _state.ServerFetchesUtc.Add(now);

        if (settings.FetchError is { } injected) return Failed(FetchFailureReason.Error, injected);
        Dictionary<string, string> values;
        try
        {
            values = RemoteConfigServerFile.Read(_device.ServerFilePath);
        }
        catch (FirebaseException e)
        {
            return Failed(FetchFailureReason.Error, e);
        }
        _state.Fetched = new RemoteConfigState.ValueSet { FetchId = Guid.NewGuid().ToString("N"), FetchTimeUtc = now, Values = values };
        return Succeeded();
    }

    private bool IsThrottled(DateTime now, FirebaseSettings settings)
    {
        var window = settings.FetchQuotaWindow;
        _state.ServerFetchesUtc.RemoveAll(t => now - t >= window || t > now);
        if (now < _state.ThrottledEndUtc) return true;
        if (settings.FetchQuota <= 0 || _state.ServerFetchesUtc.Count < settings.FetchQuota) return false;
        _state.ThrottledEndUtc = _state.ServerFetchesUtc[0] + window;
        return true;
    }

    private FirebaseException? Succeeded()
    {
        _state.LastFetchStatus = LastFetchStatus.Success;
        return null;
    }

    private FirebaseException Failed(FetchFailureReason reason, string message) => Failed(reason, new FirebaseException(message));

    private FirebaseException Failed(FetchFailureReason reason, FirebaseException error)
    {
        _state.LastFetchStatus = LastFetchStatus.Failure;
        _state.LastFetchFailureReason = reason;
        return error;
    }
}
