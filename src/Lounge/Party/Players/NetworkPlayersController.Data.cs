/*
 * Reacts to changes in players' data and checks what phones ask for. OnPlayerDataChange receives
 * the changes that registered behaviours raise, starts loading the content behind a new icon or
 * model address, and passes the change on to the registry's listeners. When a load answers, the
 * result is stored in the player's record and announced as a second change, of type Icon or Model.
 * The remaining methods compare a requested colour, model or icon with the configuration and, for
 * colours and icons, with what other players hold.
 */
using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Party.Content;

namespace Lounge.Party.Players;

public sealed partial class NetworkPlayersController
{
    /// <summary>
    /// A loader set on the registry wins over the shared one. With neither, the result is null and
    /// the load methods return without a log or an event.
    /// </summary>
    internal IPlayerContentLoader? EffectiveContentLoader => ContentLoader ?? AddressableAssetsController.DoesInstanceExist();

    public void OnPlayerDataChange(int connectionId, PlayerDataType dataType)
    {
        if (!_playersData.TryGetValue(connectionId, out var record))
        {
            Log.Error(DataChangeUnknownError, connectionId, dataType.ToString());
            return;
        }
        // The load starts before the address change is announced below, so a loader that answers
        // at once makes listeners see Icon before IconAddress.
        if (dataType == PlayerDataType.IconAddress) LoadIcon(record);
        else if (dataType == PlayerDataType.ModelAddress) LoadModel(record);
        Log.Info(DataChangedLog, connectionId, dataType);
        OnPlayerDataChanged?.Invoke(record, dataType);
    }

    private void LoadIcon(PlayerData record)
    {
        if (EffectiveContentLoader is not { } loader) return;
        // The key is copied so that the callback can compare it with the record's address at the
        // time the answer comes.
        var key = record.PlayerIconAddress;
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(EmptyContentKeyWarning, record.ConnectionId, "icon");
            return;
        }
        loader.LoadIcon(key, icon =>
        {
            // A key that changed meanwhile, or a player that left, keeps its newer state.
            if (GetPlayer(record.ConnectionId) != record || record.PlayerIconAddress != key) return;
            record.SetPlayerIcon(icon);
            OnPlayerDataChanged?.Invoke(record, PlayerDataType.Icon);
        });
    }

    private void LoadModel(PlayerData record)
    {
        if (EffectiveContentLoader is not { } loader) return;
        var key = record.PlayerModelAddress;
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(EmptyContentKeyWarning, record.ConnectionId, "model");
            return;
        }
        loader.LoadModel(key, model =>
        {
            // Drops a late answer: if the address went from A to B while A was loading, A's model
            // is ignored and B's own load supplies the preview. The record is compared by
            // identity, so a new player under a reused id does not get it either.
            if (GetPlayer(record.ConnectionId) != record || record.PlayerModelAddress != key) return;
            record.SetPlayerModel(model);
            OnPlayerDataChanged?.Invoke(record, PlayerDataType.Model);
        });
    }

    /// <summary>
    /// A colour a phone asks for: one of the configuration's colours (as the wire carries it, in hundredths) that
    /// no other registered player holds.
    /// </summary>
    public bool IsColorAvailableFor(int connectionId, Vector4 color)
    {
        var colors = PlayerConfigurations.GameConfig?.PlayerColors;
        if (colors is null) return false;
        var known = false;
        foreach (var c in colors)
            if (SameOnWire(c, color)) known = true;
        if (!known) return false;
        // The asking player's own entry is skipped, so asking again for the colour it already
        // holds succeeds.
        foreach (var entry in _playersData)
            if (entry.Key != connectionId && SameOnWire(entry.Value.PlayerColor, color)) return false;
        return true;
    }

    /// <summary>A model key of the customization catalogue.</summary>
    public static bool IsConfiguredModel(string? modelAddress)
    {
        // An empty key is refused first, so it cannot match a catalogue entry whose own key is
        // empty.
        if (string.IsNullOrEmpty(modelAddress)) return false;
        var characters = PlayerConfigurations.Customization?.CharactersAddressableData;
        if (characters is null) return false;
        foreach (var character in characters)
            if (string.Equals(character?.Model?.AssetGUID, modelAddress, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Moves a player from its icon to another free icon of the configuration; false changes nothing.</summary>
    public bool TrySwapPlayerIcon(string? currentIcon, string? requestedIcon)
    {
        if (string.IsNullOrEmpty(requestedIcon)) return false;
        // Keeping the present icon counts as success, and is decided before the configuration and
        // the used list are looked at.
        if (string.Equals(currentIcon, requestedIcon, StringComparison.Ordinal)) return true;
        var icons = PlayerConfigurations.GameConfig?.PlayerIcons;
        if (icons is null || !Array.Exists(icons, i => string.Equals(i?.AssetGUID, requestedIcon, StringComparison.Ordinal))) return false;
        // This last check comes before the old icon is released, so a refused swap leaves the
        // player holding what it had.
        if (_usedPlayerIconAddresses.Contains(requestedIcon)) return false;
        ReleasePlayerIcon(currentIcon);
        _usedPlayerIconAddresses.Add(requestedIcon);
        return true;
    }

    /// <summary>
    /// Colours are equal when all four components match in hundredths. For example, 0.5 becomes
    /// 50.001 and 0.509 becomes 50.901; both are cut to 50 and so count as the same. Negative and
    /// non-finite components count as 0, and the clamp makes 2.55 and above all 255.
    /// </summary>
    private static bool SameOnWire(Vector4 a, Vector4 b) =>
        Hundredths(a.X) == Hundredths(b.X) && Hundredths(a.Y) == Hundredths(b.Y) && Hundredths(a.Z) == Hundredths(b.Z) && Hundredths(a.W) == Hundredths(b.W);

    // The wire keeps hundredths, truncated; the small lift keeps a value that is already k/100 at k.
    private static int Hundredths(float component) => float.IsFinite(component) ? (int)(Math.Clamp(component * 100f + 0.001f, 0f, 255f)) : 0;
}
