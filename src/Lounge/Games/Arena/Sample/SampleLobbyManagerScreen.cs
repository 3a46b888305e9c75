/*
 * Lets the host create a lobby or join one by code, and follows the lobby manager's events to
 * decide when the panel is seen and usable. A click only starts a request; the panel changes when
 * the manager reports back through its static events. OnJoiningLobby switches the input, while the
 * joined and exited events go through SetScreenState, which sets visibility and input together.
 * The events are subscribed in Start and released in OnDestroy.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Net.Eos;

namespace Lounge.Games.Arena.Sample;

/// <summary>
/// The sample's own lobby panel: a room-code field with a host and a join button, straight through the lobby manager.
/// It hides while a lobby is joined, shows again when the lobby is left or a join fails, and takes no input while
/// a create or join runs.
/// </summary>
public sealed partial class SampleLobbyManagerScreen : ZelkBehaviour
{
    public const string StateLog = "[SampleLobbyManagerScreen.SetScreenState] Visible: {0}";
    public const string JoinedLog = "[SampleLobbyManagerScreen.OnLobbyJoined] Success: {0}";
    public const string ExitedLog = "[SampleLobbyManagerScreen.OnLobbyExited] Success: {0}";
    public const uint MaxMembers = 8;

    internal CanvasGroup? _canvasGroup;
    internal InputField? _roomInputField;
    internal Button? _hostButton;
    internal Button? _joinButton;

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the same delegates Start added.
    /// The events are static and would otherwise keep a destroyed panel referenced and called.
    /// </summary>
    private readonly LobbyEventHandler _onLobbyJoined;
    private readonly LobbyEventHandler _onLobbyExited;
    private readonly JoiningLobbyEventHandler _onJoiningLobby;
    /// <summary>
    /// Tells OnDestroy whether Start ever ran; a panel destroyed before that has nothing to remove.
    /// </summary>
    private bool _subscribed;
    [CloneIgnore] private bool _bound;

    public SampleLobbyManagerScreen()
    {
        _onLobbyJoined = (_, success, _) => OnLobbyJoined(success);
        _onLobbyExited = (_, success, _) => OnLobbyExited(success);
        _onJoiningLobby = (joining, _) => OnJoiningLobby(joining);
    }

    public bool IsVisible => IsAlive(_canvasGroup) && _canvasGroup.Alpha > 0f;

    public bool IsInteractable => IsAlive(_canvasGroup) && _canvasGroup.Interactable;

    protected override void Awake()
    {
        base.Awake();
        if (_bound) return;
        _bound = true;
        if (IsAlive(_hostButton)) _hostButton.OnClick.AddListener(OnButtonClick_HostGame);
        if (IsAlive(_joinButton)) _joinButton.OnClick.AddListener(OnButtonClick_JoinGame);
    }

    protected override void Start()
    {
        base.Start();
        ZNetLobbyManagerEOS.OnLobbyJoined += _onLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited += _onLobbyExited;
        ZNetLobbyManagerEOS.OnJoiningLobby += _onJoiningLobby;
        _subscribed = true;
        // A lobby joined before the subscription raises no event for this panel, so the present
        // state is checked once here.
        if (ZNetLobbyManagerEOS.DoesInstanceExist() is { JoinedLobby: true }) SetScreenState(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            ZNetLobbyManagerEOS.OnLobbyJoined -= _onLobbyJoined;
            ZNetLobbyManagerEOS.OnLobbyExited -= _onLobbyExited;
            ZNetLobbyManagerEOS.OnJoiningLobby -= _onJoiningLobby;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Only asks for the lobby; without a manager the click does nothing.
    /// </summary>
    public void OnButtonClick_HostGame() => ZNetLobbyManagerEOS.DoesInstanceExist()?.CreateLobby(MaxMembers, null, null);

    /// <summary>The code is joined trimmed and upper-cased, and the field shows it so.</summary>
    public void OnButtonClick_JoinGame()
    {
        // The normalized code goes both to the field and to the manager, so the host sees exactly
        // what is being joined.
        var code = ZNetLobbyManagerEOS.NormalizeLobbyCode(_roomInputField?.Text);
        // Written without notifying, so listeners for typed changes are not triggered by the
        // correction.
        _roomInputField?.SetTextWithoutNotify(code);
        ZNetLobbyManagerEOS.DoesInstanceExist()?.JoinLobby(code);
    }

    public void SetScreenState(bool visible)
    {
        Log.Info(StateLog, visible ? "True" : "False");
        if (!IsAlive(_canvasGroup)) return;
        // Alpha alone would only make the panel invisible; the other two settings stop its
        // controls and let clicks pass to the screens below.
        _canvasGroup.Alpha = visible ? 1f : 0f;
        _canvasGroup.Interactable = visible;
        _canvasGroup.BlocksRaycasts = visible;
    }

    private void OnLobbyJoined(bool success)
    {
        Log.Info(JoinedLog, success ? "True" : "False");
        // A failed join shows the panel again and also gives back the input that OnJoiningLobby
        // took away.
        SetScreenState(!success);
    }

    private void OnLobbyExited(bool success)
    {
        Log.Info(ExitedLog, success ? "True" : "False");
        // The panel returns whatever the result, so a failed exit shows it too; success is only
        // logged.
        SetScreenState(true);
    }

    private void OnJoiningLobby(bool joining)
    {
        // Alpha is left alone, so the panel stays in view while a request runs and merely stops
        // reacting.
        if (IsAlive(_canvasGroup)) _canvasGroup.Interactable = !joining;
    }
}
