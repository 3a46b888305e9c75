using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabClient
{
    /// <summary>
    /// Writes and removes entries of the signed-in account's user data, stamping each written entry with the server's
    /// UTC time. More than <see cref="PlayFabCloud.MaxKeysPerUpdate"/> keys in one request is refused with
    /// <see cref="PlayFabErrorCode.InvalidParams"/> and nothing is written.
    /// </summary>
    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var data = request.Data is null ? new Dictionary<string, string?>() : new Dictionary<string, string?>(request.Data);
        var remove = request.KeysToRemove?.ToArray() ?? [];
        CallAsPlayer(nameof(UpdateUserData), request, null,
            player => new UpdateUserDataResult { DataVersion = _cloud.UpdateUserData(player, data, remove) },
            resultCallback, errorCallback);
    }

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback) =>
        ReadUserData(nameof(GetUserData), request, readOnly: false, resultCallback, errorCallback);

    /// <summary>Reads the read-only user data, which only the title's server writes.</summary>
    public void GetUserReadOnlyData(GetUserDataRequest request, Action<GetUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback) =>
        ReadUserData(nameof(GetUserReadOnlyData), request, readOnly: true, resultCallback, errorCallback);

    private void ReadUserData(string api, GetUserDataRequest request, bool readOnly, Action<GetUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var keys = request.Keys is null ? null : new HashSet<string>(request.Keys, StringComparer.Ordinal);
        var owner = request.PlayFabId;
        CallAsPlayer(api, request, null, player => _cloud.GetUserData(player, owner, keys, readOnly), resultCallback, errorCallback);
    }

    public void WritePlayerEvent(WriteClientPlayerEventRequest request, Action<WriteEventResponse>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (name, timestamp) = (request.EventName, request.Timestamp);
        var body = request.Body is null ? null : new Dictionary<string, object?>(request.Body);
        CallAsPlayer(nameof(WritePlayerEvent), request, null,
            player => new WriteEventResponse { EventId = _cloud.WritePlayerEvent(player, name, body, timestamp) },
            resultCallback, errorCallback);
    }
}
