/*
 * Changes the signed-in player's linked identifiers, display name, contact address and language by
 * passing each request on to the PlayFabCloud. A method copies the values it needs out of the
 * request, then gives CallAsPlayer a lambda that runs only when the answer is due. CallAsPlayer
 * takes the session ticket at the time of the call and looks up its player when the lambda runs.
 * What the lambda returns goes to resultCallback; a PlayFabException thrown in it goes to
 * errorCallback, so nothing is caught here.
 */
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabClient
{
    /// <summary>Links the identifier to the context's account; with ForceLink it moves from the account holding it.</summary>
    public void LinkCustomID(LinkCustomIDRequest request, Action<LinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        // Copied now because the lambda runs in a later frame: a caller that reuses the request
        // object for another call does not alter this one. ForceLink left unset counts as false,
        // and an identifier held by another account is then refused with
        // LinkedAccountAlreadyClaimed.
        var (id, force) = (request.CustomId, request.ForceLink == true);
        CallAsPlayer(nameof(LinkCustomID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Link(player, CloudIndex.CustomId, id, nameof(request.CustomId), force), new LinkCustomIDResult()),
            resultCallback, errorCallback);
    }

    public void LinkAndroidDeviceID(LinkAndroidDeviceIDRequest request, Action<LinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (id, force) = (request.AndroidDeviceId, request.ForceLink == true);
        CallAsPlayer(nameof(LinkAndroidDeviceID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Link(player, CloudIndex.AndroidDeviceId, id, nameof(request.AndroidDeviceId), force), new LinkAndroidDeviceIDResult()),
            resultCallback, errorCallback);
    }

    public void LinkIOSDeviceID(LinkIOSDeviceIDRequest request, Action<LinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        // The field name passed on is DeviceId, so a blank identifier is reported under the
        // request's own property name and not under the index kind, IosDeviceId.
        var (id, force) = (request.DeviceId, request.ForceLink == true);
        CallAsPlayer(nameof(LinkIOSDeviceID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Link(player, CloudIndex.IosDeviceId, id, nameof(request.DeviceId), force), new LinkIOSDeviceIDResult()),
            resultCallback, errorCallback);
    }

    /// <summary>Removes the identifier from the context's account; one it does not hold fails with AccountNotLinked.</summary>
    public void UnlinkCustomID(UnlinkCustomIDRequest request, Action<UnlinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var id = request.CustomId;
        // A null context in the request means the client's current session. A copy kept from an
        // earlier login acts for that account instead, even after another login has replaced the
        // current session.
        CallAsPlayer(nameof(UnlinkCustomID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Unlink(player, CloudIndex.CustomId, id, nameof(request.CustomId)), new UnlinkCustomIDResult()),
            resultCallback, errorCallback);
    }

    public void UnlinkAndroidDeviceID(UnlinkAndroidDeviceIDRequest request, Action<UnlinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var id = request.AndroidDeviceId;
        CallAsPlayer(nameof(UnlinkAndroidDeviceID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Unlink(player, CloudIndex.AndroidDeviceId, id, nameof(request.AndroidDeviceId)), new UnlinkAndroidDeviceIDResult()),
            resultCallback, errorCallback);
    }

    public void UnlinkIOSDeviceID(UnlinkIOSDeviceIDRequest request, Action<UnlinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var id = request.DeviceId;
        CallAsPlayer(nameof(UnlinkIOSDeviceID), request, request.AuthenticationContext,
            player => Done(() => _cloud.Unlink(player, CloudIndex.IosDeviceId, id, nameof(request.DeviceId)), new UnlinkIOSDeviceIDResult()),
            resultCallback, errorCallback);
    }

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var name = request.DisplayName;
        // The null context makes this act for the client's current session. The cloud method
        // returns the stored name, which fills the result directly, so Done is not needed.
        CallAsPlayer(nameof(UpdateUserTitleDisplayName), request, null,
            player => new UpdateUserTitleDisplayNameResult { DisplayName = _cloud.UpdateDisplayName(player, name) },
            resultCallback, errorCallback);
    }

    public void AddOrUpdateContactEmail(AddOrUpdateContactEmailRequest request, Action<AddOrUpdateContactEmailResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var address = request.EmailAddress;
        CallAsPlayer(nameof(AddOrUpdateContactEmail), request, null,
            player => Done(() => _cloud.UpdateContactEmail(player, address), new AddOrUpdateContactEmailResult()),
            resultCallback, errorCallback);
    }

    public void SetProfileLanguage(SetProfileLanguageRequest request, Action<SetProfileLanguageResponse>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var language = request.Language;
        // Unlike the display name and contact address calls, this one honours a context given in
        // the request.
        CallAsPlayer(nameof(SetProfileLanguage), request, request.AuthenticationContext,
            player => Done(() => _cloud.SetLanguage(player, language), new SetProfileLanguageResponse()),
            resultCallback, errorCallback);
    }

    /// <summary>
    /// Lets a cloud method that returns nothing serve a call that must answer with a result. The
    /// result object is built before act runs but is returned only if act does not throw; an
    /// exception passes through to Serve, which turns it into the error answer.
    /// </summary>
    private static TResult Done<TResult>(Action act, TResult result)
    {
        act();
        return result;
    }
}
