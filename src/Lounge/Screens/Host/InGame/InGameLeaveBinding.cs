using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Screens;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// What the setup and game-finished overlays share while shown: the host's menu input (Back asks to leave,
/// RecoverNavigation selects again; nothing while a modal is open) and the leave question's confirmation, which
/// puts the leave message at the head of the host queue. Subscribes on <see cref="Bind"/>, removes exactly that on
/// <see cref="Unbind"/>.
/// </summary>
internal sealed class InGameLeaveBinding
{
    private readonly Action<MenuInputAction> _onMenuInput;
    private readonly Action _onLeaveConfirmed;
    private ServerInputController? _input;
    private MiniGameFeedbackInvoker? _invoker;

    public InGameLeaveBinding(Action recoverNavigation)
    {
        _onMenuInput = action =>
        {
            if (ZelkScreenController.DoesInstanceExist() is { ActiveModalWindowsCount: > 0 }) return;
            if (action == MenuInputAction.RecoverNavigation) recoverNavigation();
            else if (action == MenuInputAction.Back) ShowLeaveGameDialog();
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
        if (_input is { } input && EngineObject.IsAlive(input)) input.OnMenuInputAction -= _onMenuInput;
        if (_invoker is { } invoker && EngineObject.IsAlive(invoker)) invoker.OnLeaveGameConfirmPressed -= _onLeaveConfirmed;
        _input = null;
        _invoker = null;
    }

    /// <summary>Opens the leave question when the running game has its dialogs.</summary>
    public static void ShowLeaveGameDialog()
    {
        if (BaseMiniGameController.DoesInstanceExist()?.FeedbackInvoker is { } invoker && EngineObject.IsAlive(invoker)) invoker.InvokeLeaveGameAskDialog();
    }

    public static void QueueLeave(bool addAsFirst) => MessageController.DoesInstanceExist()?.AddMessage(new ServerLeaveGameMsg(), addAsFirst);
}
