using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>The weapon upgrades a player may pick on the phone.</summary>
public enum ZovoVuvaroruUpgrade
{
    Damage = 0,
    Range = 1,
    FireRate = 2,
}

public sealed partial class ZovoVuvaroruMGC
{
    public const string UpgradeLog = "[ZovoVuvaroruMGC.HandleClientGameEvent] Got payload from client {0}: {1}";
    public const string UnofferedUpgradeWarning = "[ZovoVuvaroruMGC.HandleClientGameEvent] Dropped the upgrade of client {0}: none was offered.";
    public const string BadUpgradeWarning = "[ZovoVuvaroruMGC.HandleClientGameEvent] Dropped the upgrade of client {0}: \"{1}\" is not an option from 0 to {2}.";

    /// <summary>Every this many kills a player is offered an upgrade.</summary>
    public const int KillsPerUpgrade = 10;

    public const float DamageStep = 0.5f, RangeStep = 1f, CooldownFactor = 0.85f;
    public const float MaxRange = 12f, MinCooldown = 0.2f, MaxDamage = 10f;

    private readonly HashSet<PlayerData> _upgradeOffers = [];

    /// <summary>Whether an upgrade is on offer to the player.</summary>
    public bool HasUpgradeOffer(PlayerData player) => _upgradeOffers.Contains(player);

    private void OnPlayerKill(PlayerData player)
    {
        if (player.Score % KillsPerUpgrade == 0) OfferUpgrade(player);
    }

    /// <summary>The phone screen with the controller and the upgrade buttons.</summary>
    public const string UpgradeScreenId = "ZovoVuvaroruClientScreen";

    /// <summary>Offers the player one upgrade: the phone opens its upgrade buttons until it picks one.</summary>
    public void OfferUpgrade(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!_upgradeOffers.Add(player)) return;
        OpenScreenOnClient(UpgradeScreenId, player, new ZovoVuvaroruScreenSetupConfig(true, null));
        UpdateScreenOnClient((int)ZovoVuvaroruEventsEnum.SetUpgradeChoiceAvailable, player, new ScreenDataBooleanPayload(true));
    }

    /// <summary>
    /// A phone's pick: accepted only while an upgrade is offered to that player and only for a known option; it
    /// upgrades the player's weapon, scores a point and uses the offer up.
    /// </summary>
    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        if (eventKind != (int)ZovoVuvaroruEventsEnum.UpgradeOptionSelected || player is null || !PlayersData.ContainsKey(player.ConnectionId)) return;
        if (!_upgradeOffers.Contains(player))
        {
            OutsideInput.Refused(LogLevel.Warning, UnofferedUpgradeWarning, player.ConnectionId);
            return;
        }
        var text = payload?.Trim() ?? "";
        var max = Enum.GetValues<ZovoVuvaroruUpgrade>().Length - 1;
        if (text.Length > 4 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var option) || option > max)
        {
            OutsideInput.Refused(LogLevel.Warning, BadUpgradeWarning, player.ConnectionId, text.Length > 16 ? text[..16] : text, max);
            return;
        }
        Log.Info(UpgradeLog, player.ConnectionId, text);
        _upgradeOffers.Remove(player);
        player.AddRoundScore(1);
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar) && avatar.ActiveWeapon is { } weapon) Apply(weapon, (ZovoVuvaroruUpgrade)option);
        UpdateScreenOnClient((int)ZovoVuvaroruEventsEnum.SetUpgradeChoiceAvailable, player, new ScreenDataBooleanPayload(false));
        // During a round the screen stays: it carries the controller.
        if (_currentGameState != ZovoVuvaroruGameState.WaveActive) CloseScreenOnClient(player);
    }

    /// <summary>One upgrade of a weapon, each number kept within its bound.</summary>
    public static void Apply(ZovoVuvaroruBaseWeapon weapon, ZovoVuvaroruUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        switch (upgrade)
        {
            case ZovoVuvaroruUpgrade.Damage: weapon.Damage = Math.Min(MaxDamage, weapon.Damage + DamageStep); break;
            case ZovoVuvaroruUpgrade.Range: weapon.Range = Math.Min(MaxRange, weapon.Range + RangeStep); break;
            case ZovoVuvaroruUpgrade.FireRate: weapon.CooldownDuration = Math.Max(MinCooldown, weapon.CooldownDuration * CooldownFactor); break;
        }
    }
}
