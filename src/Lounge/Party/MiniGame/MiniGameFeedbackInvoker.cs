using System.Text;
using Lounge.Engine;
using Lounge.Framework.Audio;
using Lounge.UI.Dialogs;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The dialogs of a running mini-game on the host: why it could not start, whether to leave, and the critical
/// error that ends it (leave goes to the head of the host queue).
/// </summary>
public sealed class MiniGameFeedbackInvoker : Behaviour
{
    public const string CriticalErrorPrefix = "Critical Error: ";

    internal CustomDialogInvoker? _insufficientPlayersDialogInvoker;
    internal CustomDialogInvoker? _tooManyPlayersDialogInvoker;
    internal CustomDialogInvoker? _startGameErrorDialogInvoker;
    internal CustomDialogInvoker? _leaveGameAskDialogInvoker;
    internal CustomDialogInvoker? _playersNotReadyDialogInvoker;
    internal CustomDialogInvoker? _catastrophicErrorDialogInvoker;

    /// <summary>Raised when the leave question is confirmed; the overlays enqueue the leave message.</summary>
    public event Action? OnLeaveGameConfirmPressed;

    public void InvokeFeedbackDialog(StartGameResult result)
    {
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.Warning);
        switch (result)
        {
            case StartGameResult.NotEnoughPlayers:
                Open(_insufficientPlayersDialogInvoker, null);
                break;
            case StartGameResult.TooManyPlayers:
                Open(_tooManyPlayersDialogInvoker, null);
                break;
            case StartGameResult.PlayersNotReady:
                Open(_playersNotReadyDialogInvoker, [NotReadyPlayerNames()]);
                break;
            case StartGameResult.InvalidState:
            case StartGameResult.NotServer:
                Open(_startGameErrorDialogInvoker, [result.ToString()]);
                break;
        }
    }

    public void InvokeLeaveGameAskDialog() => Open(_leaveGameAskDialogInvoker, null);

    /// <summary>Bound to the leave question's confirm button.</summary>
    public void OnButton_ConfirmLeaveGame() => OnLeaveGameConfirmPressed?.Invoke();

    /// <summary>Shows the critical error and puts the leave at the head of the host queue.</summary>
    public void InvokeCatastrophicErrorDialog(string message)
    {
        Open(_catastrophicErrorDialogInvoker, [CriticalErrorPrefix + message]);
        MessageController.DoesInstanceExist()?.AddMessage(new ServerLeaveGameMsg(), addAsFirst: true);
    }

    /// <summary>The names of the running game's players who are not ready, in table order, joined by ", ".</summary>
    public static string NotReadyPlayerNames()
    {
        var text = new StringBuilder();
        if (BaseMiniGameController.DoesInstanceExist() is not { } game) return "";
        foreach (var player in game.PlayersData.Values)
        {
            if (player.IsReadyToPlay) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(player.PlayerName);
        }
        return text.ToString();
    }

    private static void Open(CustomDialogInvoker? invoker, object?[]? parameters)
    {
        if (!IsAlive(invoker)) return;
        if (parameters is null) invoker.OpenCustomDialog();
        else invoker.OpenCustomDialog(parameters);
    }
}
