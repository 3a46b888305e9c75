using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// What the setup and game-finished overlays share while shown: the host's menu input (Back asks to leave,
/// RecoverNavigation selects again; nothing while a modal is open) and the leave question's confirmation, which
/// puts the leave message at the head of the host queue. Subscribes on <see cref="Bind"/>, removes exactly that on
/// <see cref="Unbind"/>.
/// </summary>
/// <remarks>
/// The keyboard's Escape press is the host's Back, and the screen controller closes the top modal when Escape is
/// released: a question opened on the press would close on the release. So a Back that comes from a held Escape
/// opens the question in the frame after the key is released.
/// </remarks>
internal sealed class InGameLeaveBinding
{
    private readonly Behaviour _owner;
    private readonly Action<MenuInputAction> _onMenuInput;
    private readonly Action _onLeaveConfirmed;
    private ServerInputController? _input;
    private MiniGameFeedbackInvoker? _invoker;
    private Routine? _pendingDialog;

    public InGameLeaveBinding(Behaviour owner, Action recoverNavigation)
    {
        _owner = owner;
        _onMenuInput = action =>
        {
            if (IsModalOpen || _pendingDialog is not null) return;
            if (action == MenuInputAction.RecoverNavigation) recoverNavigation();
            else if (action != MenuInputAction.Back) return;
            else if (DeviceRuntime.Current?.Input.IsKeyDown(Key.Escape) == true && _owner.IsActiveAndEnabled) _pendingDialog = _owner.StartRoutine(AfterEscapeReleased());
            else ShowLeaveGameDialog();
        };
        _onLeaveConfirmed = () => QueueLeave(addAsFirst: true);
    }

    public Action<MenuInputAction> OnMenuInputAction => _onMenuInput;

    public Action OnLeaveGameConfirmPressed => _onLeaveConfirmed;

    public void Bind()
    {
        Unbind();
        _input = ServerInputController.DoesInstanceExist();
        if (_input is not null) _input.OnMenuInputAction += _onMenuInput;
        if (BaseMiniGameController.DoesInstanceExist() is { } game)
        {
            _invoker = game.FeedbackInvoker;
            if (EngineObject.IsAlive(_invoker)) _invoker.OnLeaveGameConfirmPressed += _onLeaveConfirmed;
        }
    }

    public void Unbind()
    {
        if (_pendingDialog is not null) _owner.StopRoutine(_pendingDialog);
        _pendingDialog = null;
        if (_input is { } input && EngineObject.IsAlive(input)) input.OnMenuInputAction -= _onMenuInput;
        if (_invoker is { } invoker && EngineObject.IsAlive(invoker)) invoker.OnLeaveGameConfirmPressed -= _onLeaveConfirmed;
        _input = null;
        _invoker = null;
    }

    private static bool IsModalOpen => ZelkScreenController.DoesInstanceExist() is { ActiveModalWindowsCount: > 0 };

    private IEnumerator AfterEscapeReleased()
    {
        while (DeviceRuntime.Current?.Input.IsKeyDown(Key.Escape) == true) yield return null;
        // The release frame: the screen controller looks for a modal to close at its end.
        yield return null;
        _pendingDialog = null;
        if (!IsModalOpen) ShowLeaveGameDialog();
    }

    /// <summary>Opens the leave question when the running game has its dialogs.</summary>
    public static void ShowLeaveGameDialog()
    {
        if (BaseMiniGameController.DoesInstanceExist()?.FeedbackInvoker is { } invoker && EngineObject.IsAlive(invoker)) invoker.InvokeLeaveGameAskDialog();
    }

    public static void QueueLeave(bool addAsFirst) => MessageController.DoesInstanceExist()?.AddMessage(new ServerLeaveGameMsg(), addAsFirst);
}
