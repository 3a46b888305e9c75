/*
 * Holds the state of players that have no networked copy of their own, and announces changes
 * through the events of BasePlayerBehaviour. A subclass sets the connection id, then Initialize
 * claims a slot from NetworkPlayersController and fills in name, index, colour, model and icon
 * through the properties, so each one raises its own change event. Subclasses supply the name, the
 * object's name format and any work needed before the slot is taken.
 */
using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Net;

namespace Lounge.Party.Players;

/// <summary>
/// A player whose values live on the host itself (a bot or a gamepad): setters store and announce, buttons are
/// stored and announced on every set, sticks are limited to length 1.
/// </summary>
public abstract class HostPlayerBehaviour : BasePlayerBehaviour, IPlayerBehaviourType
{
    public const string ConfiguredLog = "Configured a new PlayerData with index {0} and color {1}";

    /// <summary>
    /// Sent with each event this class raises, so a subclass must set it before the first property
    /// change.
    /// </summary>
    protected int _connectionId;
    protected ushort _playerIndex;
    protected Vector4 _playerColor;
    protected string? _playerIconAddress;
    protected string? _playerModelAddress;
    protected string _playerName = "";
    protected bool _isLeader;
    protected VirtualInputAction _currentInputAction;
    protected Vector2 _analog1Input;
    protected Vector2 _analog2Input;

    public abstract bool IsMobile { get; }

    public override int ConnectionId => _connectionId;

    public override ushort PlayerIndex
    {
        get => _playerIndex;
        set
        {
            // Stored before the event is raised, here and in the other setters, so a handler that
            // reads the property back sees the new value.
            _playerIndex = value;
            RaiseDataChanged(PlayerDataType.Index);
        }
    }

    public override Vector4 PlayerColor
    {
        get => _playerColor;
        set
        {
            _playerColor = value;
            RaiseDataChanged(PlayerDataType.Color);
        }
    }

    public override string? PlayerIconAddress
    {
        get => _playerIconAddress;
        set
        {
            _playerIconAddress = value;
            RaiseDataChanged(PlayerDataType.IconAddress);
        }
    }

    public override string? PlayerModelAddress
    {
        get => _playerModelAddress;
        set
        {
            _playerModelAddress = value;
            RaiseDataChanged(PlayerDataType.ModelAddress);
        }
    }

    public override string PlayerName
    {
        get => _playerName;
        set
        {
            // Null becomes an empty string, so readers of the name need no null check.
            _playerName = value ?? "";
            RaiseDataChanged(PlayerDataType.Name);
        }
    }

    public override bool IsLeader => _isLeader;
    public override VirtualInputAction PlayerInputAction => _currentInputAction;
    public override Vector2 Analog1Input => _analog1Input;
    public override Vector2 Analog2Input => _analog2Input;

    /// <summary>The engine object's name: "{kind} - {index} - conn: {id}".</summary>
    protected abstract string ObjectNameFormat { get; }

    /// <summary>Before the slot is taken (a gamepad subscribes its input here).</summary>
    protected virtual void BeforeTakingSlot() { }

    /// <summary>Gives the player its name once it holds a slot.</summary>
    protected abstract void AssignName();

    /// <summary>On the host only: slot, name, colour, model and icon.</summary>
    public override void Initialize()
    {
        if (!ZNetNetworkController.IsServer) return;
        BeforeTakingSlot();
        var registry = NetworkPlayersController.Instance;
        if (registry is null) return;
        var index = registry.GetNextPlayerIndexAvailable();
        // A negative index means no free slot; the player then keeps its default values.
        if (index < 0) return;
        // Named only once a slot is certain, so a bot that finds no room does not use up a
        // configured name.
        AssignName();
        // The check above matters for this cast, which would turn -1 into 65535.
        PlayerIndex = (ushort)index;
        // Without a game configuration the player gets the marker colour for a missing one.
        PlayerColor = PlayerConfigurations.GameConfig?.GetPlayerColor(index) ?? Configuration.GameConfigurationSO.MissingPlayerColor;
        PlayerModelAddress = PlayerConfigurations.Customization?.GetRandomPlayerModelAddress();
        PlayerIconAddress = registry.GetRandomPlayerIconAddressAvailable();
        GameObject.Name = string.Format(ObjectNameFormat, index, _connectionId);
        Log.Info(ConfiguredLog, index, _playerColor);
    }

    /// <summary>
    /// Only announces the departure; destroying the engine object is left to the owner, as
    /// BotPlayersController does for bots.
    /// </summary>
    public override void Destroy() => RaisePlayerLeft(_connectionId);

    public override void SetVirtualInputAction(VirtualInputAction inputAction)
    {
        _currentInputAction = inputAction;
        RaisePlayerInputActionChanged(_connectionId, inputAction);
    }

    public override void SetAnalogInput(AnalogInputIndex analogIndex, Vector2 input)
    {
        // Sticks raise no event, unlike buttons, so readers have to poll the two properties. An
        // index other than the two known ones is ignored.
        var value = PlayerInputRules.ClampStick(input);
        if (analogIndex == AnalogInputIndex.Analog1) _analog1Input = value;
        else if (analogIndex == AnalogInputIndex.Analog2) _analog2Input = value;
    }

    /// <summary>
    /// Does nothing, since a player held on the host has no client device to show an ad on.
    /// </summary>
    public override void ShowInterstitialAdOnClient() { }

    internal void RaiseDataChanged(PlayerDataType type) => RaisePlayerDataChanged(_connectionId, type);
}
