/*
 * Collects validated attribute changes for one lobby and user until LobbyInterface.UpdateLobby
 * sends them. Each rejected attribute leaves the earlier changes untouched, and releasing the
 * handle makes both further additions and sending answer InvalidParameters.
 */
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>A pending change of one lobby's attributes, made by <see cref="LobbyInterface.UpdateLobbyModification"/>.</summary>
public sealed class LobbyModification
{
    /// <summary>
    /// Sending does not clear this list, so using the same handle again sends the earlier changes
    /// again.
    /// </summary>
    private readonly List<EosLobbyMessages.Attribute> _changes = [];

    internal LobbyModification(string lobbyId, ProductUserId localUserId)
    {
        LobbyId = lobbyId;
        LocalUserId = localUserId;
    }

    public string LobbyId { get; }
    public ProductUserId LocalUserId { get; }
    public bool IsReleased { get; private set; }

    internal IReadOnlyList<EosLobbyMessages.Attribute> Changes => _changes;

    /// <summary>Adds or replaces an attribute: a key of 1 to 64 characters, a string value of at most 1000.</summary>
    public Result AddAttribute(LobbyModificationAddAttributeOptions options)
    {
        if (IsReleased || options.Attribute is not { } attribute) return Result.InvalidParameters;
        if (attribute.Key is not { Length: > 0 and <= EosService.MaxAttributeKeyLength } key || !Enum.IsDefined(options.Visibility)) return Result.InvalidParameters;
        var value = attribute.Value;
        if (value.AsUtf8 is { Length: > EosService.MaxAttributeStringLength }) return Result.InvalidParameters;
        // NaN and the infinities are refused; other value types have no double and skip this
        // check.
        if (value.AsDouble is { } d && !double.IsFinite(d)) return Result.InvalidParameters;
        var change = new EosLobbyMessages.Attribute(key, (int)options.Visibility, value.AsBool, value.AsInt64, value.AsDouble, value.AsUtf8);
        // One change is kept per key, at its first position: adding A, B, then A again leaves the
        // new A before B.
        var index = _changes.FindIndex(c => c.Key == key);
        if (index >= 0) _changes[index] = change;
        else _changes.Add(change);
        return Result.Success;
    }

    public void Release() => IsReleased = true;
}
