/*
 * Keeps at most one of six buttons, three kinds in two screen shapes, as the active one. Menus
 * call SetButtonType directly, while game messages reach it through OnGameMessage, which Start
 * subscribes and OnDestroy releases. A press goes to OnButtonClick, which forwards a Back to the
 * input controller whatever the kind, and also to the callback if one was given.
 */
using Lounge.Engine;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host;

/// <summary>
/// The host's one on-screen back, pause or exit button. Menus set its kind; during a mini-game it follows the host's
/// message queue. A press acts as the Back of the leader's phone.
/// </summary>
public sealed partial class BackButtonWidget : SingletonBehaviour<BackButtonWidget>
{
    public enum BackButtonType
    {
        None = 0,
        Back = 1,
        Pause = 2,
        Exit = 3,
    }

    internal BackButtonType _buttonType = BackButtonType.None;
    internal Button? _activeButton;
    internal Button? _backButton;
    internal Button? _pauseButton;
    internal Button? _exitButton;
    internal Button? _backButtonPortrait;
    internal Button? _pauseButtonPortrait;
    internal Button? _exitButtonPortrait;
    internal bool _debugStatus = true;

    private MessageController? _queue;

    /// <summary>
    /// A square screen counts as portrait here.
    /// </summary>
    public static bool IsLandscape => Screen.Width > Screen.Height;

    protected override void Start()
    {
        base.Start();
        SetButtonType(_buttonType, null);
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += OnGameMessage;
    }

    protected override void OnDestroy()
    {
        // The queue may already be destroyed when this widget goes, so it is checked before
        // unsubscribing.
        if (IsAlive(_queue)) _queue!.OnGameMessage -= OnGameMessage;
        _queue = null;
        base.OnDestroy();
    }

    /// <summary>Hides the button shown so far (dropping its code listeners) and shows the one of the kind for this screen's shape.</summary>
    public void SetButtonType(BackButtonType buttonType, Action? callback)
    {
        // Without dropping the listeners, setting the same kind twice would leave OnButtonClick
        // attached twice, and one press would send two Backs.
        if (IsAlive(_activeButton))
        {
            _activeButton!.GameObject.SetActive(false);
            _activeButton.OnClick.RemoveAllListeners();
        }
        // The shape is read only here, so a screen that turns keeps its present button until the
        // next call.
        var landscape = IsLandscape;
        var next = buttonType switch
        {
            BackButtonType.None => null,
            BackButtonType.Back => landscape ? _backButton : _backButtonPortrait,
            BackButtonType.Pause => landscape ? _pauseButton : _pauseButtonPortrait,
            BackButtonType.Exit => landscape ? _exitButton : _exitButtonPortrait,
            _ => throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, null),
        };
        _buttonType = buttonType;
        _activeButton = next;
        if (next is null) return;
        next.OnClick.AddListener(OnButtonClick);
        if (callback is not null) next.OnClick.AddListener(callback);
        // While the debug switch is off the button is still chosen and wired, only not shown, so
        // DebugToggleStatus can reveal it later.
        next.GameObject.SetActive(_debugStatus);
    }

    public void OnButtonClick()
    {
        ServerInputController.DoesInstanceExist()?.ForceMenuInputAction(MenuInputAction.Back);
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.Previous);
    }

    /// <summary>
    /// Other kinds leave the button as it is. GameSetup, GameIntro, RoundStart, RoundFinish and
    /// GameFinish in turn give Back, none, Pause, none and Back. The null callback means a menu's
    /// own callback is dropped at such a change.
    /// </summary>
    public void OnGameMessage(GameMessage? message)
    {
        if (message is null) return;
        var kind = (GameMessageKind)message.GetMessageKind();
        switch (kind)
        {
            case GameMessageKind.GameSetup or GameMessageKind.GameFinish:
                SetButtonType(BackButtonType.Back, null);
                break;
            case GameMessageKind.GameIntro or GameMessageKind.RoundFinish:
                SetButtonType(BackButtonType.None, null);
                break;
            case GameMessageKind.RoundStart:
                SetButtonType(BackButtonType.Pause, null);
                break;
        }
    }

    public void DebugToggleStatus()
    {
        _debugStatus = !_debugStatus;
        if (IsAlive(_activeButton)) _activeButton!.GameObject.SetActive(_debugStatus);
    }
}
