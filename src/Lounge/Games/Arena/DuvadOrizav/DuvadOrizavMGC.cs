/*
 * Carries the game from scene setup to the sinking of the boat. Start binds the avatars, checks
 * content and configuration, and derives the water's levels, or refuses to play. After that, game
 * messages drive it: the round's start sets the lanes spawning, and the finish transition empties
 * them, publishes the total and sinks the water. Boat health, water level and the lane array are
 * shared with the shot and player handling, which relies on Start having filled them.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav on the host: every player defends one lane of a boat by drawing the shapes that rise towards it; a
/// drawn name fires the drawer's cannon at the lowest group holding it (the own lane first, else the first other lane
/// that has one). Damage wears a lane down and then the boat, the water rises with the boat's lost health, and when
/// the boat's health is gone the game ends once, with the room's total score.
/// </summary>
public sealed partial class DuvadOrizavMGC : BaseMiniGameController
{
    public const string ConfigurationError = "[DuvadOrizavMGC.Start] The game cannot be played: {0}";
    public const string SpawnError = "[DuvadOrizavMGC.InitializeConnectedPlayer] Could not spawn scene player";
    /// <summary>
    /// A prefix, like the other texts ending in a space: the caller appends the value, while texts
    /// with {0} are filled in by the log call.
    /// </summary>
    public const string NoSpawnPointError = "No spawn point found for player ";
    public const string NoLaneError = "[DuvadOrizavMGC.ConfigurePlayerLane] Player lane is null for index ";
    public const string LaneConfiguredLog = "Player lane configured for index ";
    public const string RemoveLaneNullError = "[DuvadOrizavMGC.RemovePlayerLane] Player lane is null for index ";
    public const string RemoveAvatarNullError = "[DuvadOrizavMGC.RemovePlayerLane] Scene player or spawn point is null";
    public const string PlayerIndexError = "[DuvadOrizavMGC.OnPlayerDataChanged] Player index is out of range";
    public const string BoatVfxError = "[DuvadOrizavMGC.UpdateWaterLevel] Boat damage vfx is not configured properly";
    public const string EventSource = "[DuvadOrizavMiniGameController.HandleClientGameEvent] ";
    public const string InvalidPayloadError = EventSource + "payload was invalid";
    public const string GotShapeLog = EventSource + "Got shape from client {0}: {1}";
    public const string NoScenePlayerError = EventSource + "Scene player not found for client {0}";
    public const string UnknownShapeWarning = EventSource + "Dropped the shape of client {0}: {1} is no shape of this game.";
    public const string NotInPlayWarning = EventSource + "Dropped the shape of client {0}: the game is not being played.";
    public const string TooFastWarning = EventSource + "Dropped the shape of client {0}: it came {1:0.000} s after the last one.";
    public const string BotTickWarning = "[DuvadOrizavMGC.ScheduleNextRandomBotAttack] An attack tick is already running for bot {0}; it is restarted.";

    /// <summary>No hand draws two shapes this close together; faster drawings are dropped, which bounds the balls a phone can fire.</summary>
    public const float MinimumShapeInterval = 0.2f;

    public const float BotMinimumWait = 2f;
    public const float BotMaximumWait = 4f;

    /// <summary>Raised once at the end of the game with the total of every player's score and the high score.</summary>
    public delegate void GameScoreSetHandler(int totalScore, int highScore);

    /// <summary>
    /// Static, so its handlers would outlive the controller if OnDestroy did not clear them; a
    /// listener has to subscribe again after that.
    /// </summary>
    private static readonly DeviceEvent<GameScoreSetHandler> s_gameScoreSet = new();

    private readonly List<ScenePlayerBehaviour> _botPlayers = [];
    private readonly Dictionary<int, Routine> _guessTickRoutines = [];

#pragma warning disable IDE1006 // content names set by the scene's builder
    internal ShapesFactory? _shapesFactory;
    internal CannonBallsFactory? _cannonBallFactory;
    internal IOceanBackdrop? _oceanBackdrop;
    internal WaterSurface2D? _water;
    internal Transform? _boat;
    internal Transform? _waterEndPosition;
    internal List<GameObject> _boatDamageVfx = [];
    internal DuvadOrizavScenePlayer? _scenePlayerBlueprint;
    /// <summary>
    /// A lane's position here must match its spawn point's index, since LaneAt looks it up that
    /// way. Slots without a living lane are skipped.
    /// </summary>
    internal PlayerLaneBehaviour[] _playerLanes = [];
    /// <summary>
    /// Indexed by the player's index, not by the lane's.
    /// </summary>
    internal Sprite?[] _platformSprites = [];
    /// <summary>
    /// In degrees; the boat swings between this angle and its opposite, so -4 rocks it from 4 to -4
    /// and back.
    /// </summary>
    internal float _boatRockingAngle = -4f;
    internal float _boatRockingAnimationDuration = 5f;
    internal float _boatSinkAnimationDuration = 5f;
    internal float _waterIncreaseAnimationDuration = 0.2f;
    internal float _oceanEndGameStopDuration = 5f;
    /// <summary>Why the scene's content cannot be played (found by its builder), or none.</summary>
    internal string? _contentProblem;
#pragma warning restore IDE1006

    private DuvadOrizavConfiguration? _duvadOrizavGameConfiguration;
    /// <summary>
    /// Empty until Start takes the scene's table, so a lookup made earlier, or without a scene
    /// controller, finds no avatar instead of failing.
    /// </summary>
    private IReadOnlyDictionary<int, ScenePlayerBehaviour> _scenePlayers = new Dictionary<int, ScenePlayerBehaviour>();
    private float _boatHealth;
    /// <summary>
    /// Half the water's height, which converts between the y of its centre and that of its surface;
    /// it stays 0 without water.
    /// </summary>
    private float _waterHeightExtent;
    private float _waterStartLevel;
    /// <summary>
    /// Negative infinity lets the first UpdateWaterLevel through: distance and tolerance are then
    /// both infinite, and infinite is not less than infinite, so the level counts as changed.
    /// </summary>
    private float _waterCurrentLevel = float.NegativeInfinity;
    private float _waterMaxLevel;
    private float _boatDamageVfxDivision;
    private bool _refused;
    private bool _finishRequested;
    /// <summary>
    /// Time of the last accepted drawing by connection id. A drawing refused as too fast does not
    /// move it: after one at 10.0 s, those at 10.1 s and 10.25 s are both measured from 10.0, so
    /// the second passes.
    /// </summary>
    private readonly Dictionary<int, float> _lastShapeTime = [];
    /// <summary>
    /// The three handlers are bound once in the constructor, so subscribing and unsubscribing use
    /// the same delegate.
    /// </summary>
    private readonly Action<int, PlayerDataType> _onPlayerDataChanged;
    private readonly PlayerLaneBehaviour.ShapeGroupAttackedHandler _onShapeGroupAttacked;
    private readonly PlayerLaneBehaviour.LaneDamageEventHandler _onPlayerLaneDamaged;
    /// <summary>
    /// The latest move of the water; CompleteWaterTweens ends it before another starts, so two
    /// tweens do not pull at the same y.
    /// </summary>
    private Tween? _waterTween;

    public DuvadOrizavMGC()
    {
        _onPlayerDataChanged = OnPlayerDataChanged;
        _onShapeGroupAttacked = OnShapeGroupAttacked;
        _onPlayerLaneDamaged = OnPlayerLaneDamaged;
    }

    public static event GameScoreSetHandler OnGameScoreSet
    {
        add => s_gameScoreSet.Add(value);
        remove => s_gameScoreSet.Remove(value);
    }

    public override (int First, int Last) GameEventIdRange => ((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, (int)DuvadOrizavEventsEnum.ClientSendShapeDrawn);

    public DuvadOrizavConfiguration? Configuration => _duvadOrizavGameConfiguration;

    /// <summary>
    /// May fall below 0, as damage is subtracted unclamped: 10 less 25 gives -15. WaterLevelFor
    /// clamps the ratio instead.
    /// </summary>
    public float BoatHealth => _boatHealth;

    /// <summary>The y the water was last sent to.</summary>
    public float WaterCurrentLevel => _waterCurrentLevel;

    public float WaterStartLevel => _waterStartLevel;

    public float WaterMaxLevel => _waterMaxLevel;

    public IReadOnlyList<PlayerLaneBehaviour> PlayerLanes => _playerLanes;

    public IReadOnlyList<ScenePlayerBehaviour> BotPlayers => _botPlayers;

    public int RunningBotTicks => _guessTickRoutines.Count;

    public ShapesFactory? ShapesFactory => _shapesFactory;

    public CannonBallsFactory? CannonBallsFactory => _cannonBallFactory;

    public WaterSurface2D? Water => _water;

    public IReadOnlyList<GameObject> BoatDamageVfx => _boatDamageVfx;

    /// <summary>Whether the game refused to start (its content or configuration cannot be played).</summary>
    public bool Refused => _refused;

    protected override void Start()
    {
        // Done before base.Start, so that blueprint, spawn points and avatar table are in place
        // for any player set up from then on.
        if (ScenePlayersController.DoesInstanceExist() is { } scene)
        {
            scene.SetScenePlayerBlueprint(_scenePlayerBlueprint);
            scene.ConfigureSceneSpawnPoints();
            _scenePlayers = scene.ScenePlayersByConnectionId;
        }
        base.Start();
        // Leaves without refusing: no configuration is taken, and boat health and water levels
        // keep their initial values.
        if (!IsRegisteredInstance || GameConfiguration is null) return;
        _duvadOrizavGameConfiguration = GameConfiguration as DuvadOrizavConfiguration;
        // The first problem found wins: scene content, then the configuration's type, then its own
        // validation, which runs only if the first two pass. Null means the game can be played.
        var problem = _contentProblem
            ?? (_duvadOrizavGameConfiguration is null ? "the configuration is not a DuvadOrizav configuration" : _duvadOrizavGameConfiguration.Validate());
        if (problem is not null)
        {
            RefuseToStart(problem);
            return;
        }
        // Cannot be null here, because a missing configuration counts as a problem and has
        // returned above.
        var config = _duvadOrizavGameConfiguration!;
        _boatHealth = config.BoatMaxHealth;
        if (IsAlive(_water))
        {
            _waterHeightExtent = _water.Height / 2f;
            _waterStartLevel = _water.Transform.Position.Y;
        }
        // The end position marks the surface, so the centre stops half a height lower: height 10
        // and a marker at y 3 give 3 - 5 = -2. Without a marker the halves cancel out and the
        // water stays at its start level.
        _waterMaxLevel = (IsAlive(_waterEndPosition) ? _waterEndPosition.Position.Y : _waterStartLevel + _waterHeightExtent) - _waterHeightExtent;
        _boatDamageVfxDivision = _boatDamageVfx.Count == 0 ? 0f : 1f / _boatDamageVfx.Count;
        StartBoatRocking();
        // At full health this records the start level as the current one and shows no damage
        // effect, since the lowest threshold is a tenth of the health lost.
        UpdateBoatDamage();
    }

    // A game whose content cannot be played says why and leaves before its first round.
    private void RefuseToStart(string problem)
    {
        _refused = true;
        Log.Error(ConfigurationError, problem);
        if (IsAlive(_feedbackInvoker) && IsAlive(_feedbackInvoker._startGameErrorDialogInvoker))
            _feedbackInvoker._startGameErrorDialogInvoker.OpenCustomDialog([problem]);
        // Put at the front of the queue, so leaving does not wait behind messages already there.
        MessageController.DoesInstanceExist()?.AddMessage(new ServerLeaveGameMsg(), addAsFirst: true);
    }

    private void StartBoatRocking()
    {
        if (!IsAlive(_boat)) return;
        Tween.Kill(_boat);
        // Begins at the opposite of the target angle, so each endless back-and-forth loop covers
        // the full swing. The quaternion takes radians, the tween below degrees: for -4 the start
        // is 4 * pi / 180, about 0.07.
        _boat.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -_boatRockingAngle * MathF.PI / 180f);
        _boat.DOLocalRotate(new System.Numerics.Vector3(0f, 0f, _boatRockingAngle), _boatRockingAnimationDuration)
            .SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_gameScoreSet.Clear();
    }

    /// <summary>Highest score first; equal scores keep the order of the player table.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(static p => p.Score)];

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        var kind = (GameMessageKind)message.GetMessageKind();
        // A refused game ignores both start messages, bots included, but still handles the finish
        // transition.
        if (_refused && kind is GameMessageKind.RoundStartTransition or GameMessageKind.RoundStart) return;
        switch (kind)
        {
            case GameMessageKind.RoundStartTransition:
                ScenePlayersController.DoesInstanceExist()?.ResetAllSpawnedScenePlayers();
                // The avatar's own reset also kills a running tween, which could otherwise carry
                // it off its spawn point again.
                foreach (var avatar in _scenePlayers.Values)
                    if (avatar is DuvadOrizavScenePlayer player && IsAlive(player)) player.ResetScenePlayer();
                break;
            case GameMessageKind.RoundStart:
                StartGameAction();
                break;
            case GameMessageKind.GameFinishTransition:
                EndGameAction();
                break;
        }
        // Follows the switch, so at the round's start the lanes are told to spawn before the bots
        // change phase.
        UpdateBotsPhase(kind);
    }

    private void StartGameAction()
    {
        if (_clientScreenConfig is { } screen) OpenScreenInAllClients(screen.ScreenId, new ScreenDataBooleanPayload(true));
        // Set before the lanes start, so the factory knows the expected count when the first
        // groups are requested.
        _shapesFactory?.SetPredictedShapeGroupsCount(PlayersData.Count);
        foreach (var lane in _playerLanes)
            if (IsAlive(lane)) lane.SetShapesSpawnStatus(true);
    }

    private void EndGameAction()
    {
        UpdateScreenInAllClients((int)DuvadOrizavEventsEnum.ServerSetPlayerStatus, new ClientStatusPayload(DuvadOrizavPlayerStatus.Inactive));
        foreach (var lane in _playerLanes)
            if (IsAlive(lane)) lane.CleanUp();
        var total = 0;
        foreach (var player in PlayersData.Values) total += player.Score;
        // Raised even when the total is 0; without a subscriber it does nothing.
        s_gameScoreSet.Handler?.Invoke(total, total);
        StartEndGameAnimation();
    }

    private void StartEndGameAnimation()
    {
        if (_oceanBackdrop is { } ocean)
            Tween.To(() => ocean.OceanSpeed, v => ocean.OceanSpeed = v, 0f, _oceanEndGameStopDuration).SetTarget(ocean);
        if (!IsAlive(_water)) return;
        // Ends a rise still running from the last hit, which would otherwise compete with the
        // sinking.
        CompleteWaterTweens();
        // Ends half a height above the highest level in play: with height 10 and a marker at 3,
        // the centre goes from -2 to 3 and the surface to 8.
        _waterTween = _water.Transform.DOMoveY(_waterMaxLevel + _waterHeightExtent, _boatSinkAnimationDuration);
    }

    private void CompleteWaterTweens()
    {
        // Completed, not killed, so the water jumps to the level it was sent to and the next move
        // starts from there.
        if (_waterTween is { IsActive: true } running) running.Complete();
        if (IsAlive(_water)) Tween.Complete(_water.Transform);
        _waterTween = null;
    }
}
