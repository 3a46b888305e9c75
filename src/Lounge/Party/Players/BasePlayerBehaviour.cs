using System.Numerics;
using Lounge.Framework.Core;

namespace Lounge.Party.Players;

/// <summary>
/// The one interface through which the registry, the menus and the games read and change a player, whatever
/// drives it: a phone, a gamepad of the host or a bot.
/// </summary>
public abstract class BasePlayerBehaviour : ZelkBehaviour
{
    /// <summary>The player's held buttons changed (connection id, buttons).</summary>
    public event Action<int, VirtualInputAction>? OnPlayerInputActionChanged;

    /// <summary>One data item changed (connection id, what).</summary>
    public event Action<int, PlayerDataType>? OnPlayerDataChanged;

    /// <summary>The player was removed (connection id).</summary>
    public event Action<int>? OnPlayerLeft;

    public abstract int ConnectionId { get; }
    public abstract ushort PlayerIndex { get; set; }
    public abstract Vector4 PlayerColor { get; set; }
    public abstract string? PlayerIconAddress { get; set; }
    public abstract string? PlayerModelAddress { get; set; }
    public abstract string PlayerName { get; set; }
    public abstract bool IsLeader { get; }
    public abstract bool IsBot { get; }
    public abstract VirtualInputAction PlayerInputAction { get; }
    public abstract Vector2 Analog1Input { get; }
    public abstract Vector2 Analog2Input { get; }

    public abstract void Initialize();

    /// <summary>Called by the registry at removal; the owner destroys the engine object.</summary>
    public abstract void Destroy();

    public abstract void SetLeaderStatus(bool isLeader);

    public abstract void SetVirtualInputAction(VirtualInputAction inputAction);

    public abstract void SetAnalogInput(AnalogInputIndex analogIndex, Vector2 input);

    public abstract void ShowInterstitialAdOnClient();

    protected void RaisePlayerInputActionChanged(int connectionId, VirtualInputAction action) => OnPlayerInputActionChanged?.Invoke(connectionId, action);

    protected void RaisePlayerDataChanged(int connectionId, PlayerDataType dataType) => OnPlayerDataChanged?.Invoke(connectionId, dataType);

    protected void RaisePlayerLeft(int connectionId) => OnPlayerLeft?.Invoke(connectionId);
}
