using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The game-finished overlay: shown on GameFinish with Leave and Restart (queued behind what waits) and Back,
/// which asks first and then leaves ahead of everything. It stays until its scene goes.
/// </summary>
public partial class GameFinishedScreen : BaseServerGameScreen
{
    private readonly InGameLeaveBinding _binding;

    public GameFinishedScreen() => _binding = new InGameLeaveBinding(this, SetSelectedObjectOnScreenShow);

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is not null && (GameMessageKind)message.GetMessageKind() == GameMessageKind.GameFinish) ShowScreen();
    }

    public override void HandleScreenShow() => _binding.Bind();

    public override void HandleScreenHide() => _binding.Unbind();

    public void ShowLeaveGameDialog() => InGameLeaveBinding.ShowLeaveGameDialog();

    public void OnMenuInputAction(MenuInputAction action) => _binding.OnMenuInputAction(action);

    public void OnLeaveGameConfirmPressed() => _binding.OnLeaveGameConfirmPressed();

    public void OnButton_LeaveGame() => InGameLeaveBinding.QueueLeave(addAsFirst: false);

    public void OnButton_RestartGame() => MessageController.DoesInstanceExist()?.AddMessage(new ServerRestartGameMsg(), false);
}
