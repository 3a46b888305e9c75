using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Timelines;

/// <summary>
/// A game's intro: on GameIntro the host plays the short "game-intro" timeline (a dimmed backdrop fading in and out,
/// a title shown by a control track, a narrated line with its words highlighted as they are spoken) and holds the
/// queue on that message until the timeline ends, the leader skips it (pad OK, or Enter or Space on the host's
/// keyboard) or <see cref="MaxHoldSeconds"/> of game time pass. Without a timeline that reads, the game goes on at once.
/// </summary>
public sealed class GameIntroCinematic : Behaviour
{
    public const string ObjectName = "GameIntroCinematic";
    public const string TimelineName = "game-intro";
    public const string BackdropObject = "IntroBackdrop", TitleObject = "IntroTitle";
    public const string TitleTerm = "CINEMATIC/GAME_INTRO_TITLE";

    /// <summary>The longest the intro holds the game, whatever its timeline says.</summary>
    public const double MaxHoldSeconds = 6;

    /// <summary>Input this soon after the start is not a skip: the key that started the game may still be down.</summary>
    public const double SkipGuardSeconds = 0.3;

    public const string MissingTimelineWarning = "[GameIntroCinematic] No intro timeline \"{0}\"; the game goes on without it.";
    public const string PlayLog = "[GameIntroCinematic] Playing the intro ({0:0.00}s)";
    public const string EndLog = "[GameIntroCinematic] Intro ended ({0}) at {1:0.00}s";

    internal string _timelineName = TimelineName;

    private readonly GameMessageDelegate _onGameMessage;
    private readonly Action<MenuInputAction> _onMenuInput;
    private readonly Action<PlayableDirector> _onStopped;
    private MessageController? _queue;
    private ServerInputController? _input;
    private GameMessage? _held;
    private double _startedAt;

    public GameIntroCinematic()
    {
        _onGameMessage = OnGameMessage;
        _onMenuInput = OnMenuInput;
        _onStopped = _ => End("finished");
    }

    /// <summary>The intro being played; null before GameIntro and after its end.</summary>
    public Cinematic? Playing { get; private set; }

    /// <summary>Adds the intro to the scene being built (one per game's host scene).</summary>
    public static GameIntroCinematic Place() => new GameObject(ObjectName).AddComponent<GameIntroCinematic>();

    protected override void Start()
    {
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += _onGameMessage;
    }

    protected override void OnDestroy()
    {
        End("scene closed");
        if (_queue is { } queue && IsAlive(queue)) queue.OnGameMessage -= _onGameMessage;
        _queue = null;
    }

    private void OnGameMessage(GameMessage message)
    {
        if (message is null || (GameMessageKind)message.GetMessageKind() != GameMessageKind.GameIntro || Playing is not null) return;
        var file = Path.Combine(AssetLoader.DataFolder, CinematicTimelines.Folder, _timelineName + ".json");
        if (!File.Exists(file) || CinematicTimelines.TryLoad(_timelineName) is not { } timeline)
        {
            Log.Warning(MissingTimelineWarning, _timelineName);
            return;
        }
        _held = message;
        message.AddLock(this);
        _startedAt = Time.ScaledTime;
        Playing = Build(timeline);
        Playing.Director.Stopped += _onStopped;
        _input = ServerInputController.DoesInstanceExist();
        if (_input is not null) _input.OnMenuInputAction += _onMenuInput;
        Log.Info(PlayLog, timeline.Duration);
    }

    private Cinematic Build(TimelineAsset timeline)
    {
        var cinematic = CinematicBuilder.Build(Transform, timeline, playOnInit: true);
        var canvas = cinematic.Root.GetComponentInChildren<Canvas>(includeInactive: true)!.Transform;
        var backdrop = UiNodes.Stretched(BackdropObject, canvas);
        backdrop.SetAsFirstSibling();
        UiNodes.Image(backdrop, Palette.Scrim, raycastTarget: false);
        backdrop.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var titleNode = UiNodes.Node(TitleObject, canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 90), new Vector2(-160, 160));
        var title = UiNodes.Text(titleNode, "", TypeScale.RoomCode, Palette.Accent, TextAnchor.MiddleCenter);
        title.Enabled = false;
        titleNode.GameObject.AddComponent<Localize>().SetTerm(TitleTerm);
        return cinematic;
    }

    protected override void Update()
    {
        if (Playing is null) return;
        var elapsed = Time.ScaledTime - _startedAt;
        if (elapsed >= MaxHoldSeconds)
        {
            End("time-out");
            return;
        }
        var keys = Runtime.Input;
        if (Runtime.Facts.Kind != DeviceKind.Handheld && (keys.WasKeyPressed(Key.Enter) || keys.WasKeyPressed(Key.Space))) Skip();
    }

    /// <summary>Ends the intro now and lets the game go on (ignored in its first moments and when none plays).</summary>
    public void Skip()
    {
        if (Playing is null || Time.ScaledTime - _startedAt < SkipGuardSeconds) return;
        End("skipped");
    }

    private void OnMenuInput(MenuInputAction action)
    {
        if (action == MenuInputAction.Ok) Skip();
    }

    private void End(string why)
    {
        if (_input is { } input && IsAlive(input)) input.OnMenuInputAction -= _onMenuInput;
        _input = null;
        if (Playing is { } cinematic)
        {
            Playing = null;
            cinematic.Director.Stopped -= _onStopped;
            Log.Info(EndLog, why, Time.ScaledTime - _startedAt);
            if (IsAlive(cinematic.Root)) EngineObject.Destroy(cinematic.Root);
        }
        _held?.ReleaseLock(this);
        _held = null;
    }
}
