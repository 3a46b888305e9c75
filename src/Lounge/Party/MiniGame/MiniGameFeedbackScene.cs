/*
 * Assembles the dialog objects that MiniGameFeedbackInvoker later opens. Build makes a root under
 * the given parent, puts the invoker on it and fills its dialog fields through Dialog, which
 * creates one child object with its own config asset and buttons. The invoker has to exist first,
 * because the leave question's confirm button is bound to its method.
 */
using Lounge.Engine;
using Lounge.UI.Dialogs;

namespace Lounge.Party.MiniGame;

/// <summary>Builds a mini-game scene's dialogs: one invoker per dialog, each with its texts and buttons.</summary>
public static class MiniGameFeedbackScene
{
    public const string OkKey = "MINIGAME/OK";
    public const string LeaveConfirmKey = "MINIGAME/LEAVE_CONFIRM";
    public const string LeaveCancelKey = "MINIGAME/LEAVE_CANCEL";

    public static MiniGameFeedbackInvoker Build(Transform parent)
    {
        var root = new GameObject("MiniGameFeedback");
        root.Transform.SetParent(parent);
        var invoker = root.AddComponent<MiniGameFeedbackInvoker>();
        invoker._insufficientPlayersDialogInvoker = Dialog(root, "NotEnoughPlayers", "MINIGAME/NOT_ENOUGH_PLAYERS");
        invoker._tooManyPlayersDialogInvoker = Dialog(root, "TooManyPlayers", "MINIGAME/TOO_MANY_PLAYERS");
        invoker._startGameErrorDialogInvoker = Dialog(root, "StartError", "MINIGAME/START_ERROR");
        invoker._playersNotReadyDialogInvoker = Dialog(root, "PlayersNotReady", "MINIGAME/NOT_READY");
        invoker._catastrophicErrorDialogInvoker = Dialog(root, "CriticalError", "MINIGAME/CRITICAL_ERROR");
        // This dialog asks a question, so it skips the shared OK button and gets its own confirm
        // and cancel pair.
        var leave = Dialog(root, "LeaveGame", "MINIGAME/LEAVE", withOk: false);
        leave._buttons.Add(new CustomDialogButtonConfig(ButtonStyle.Contained, LeaveConfirmKey, invoker.OnButton_ConfirmLeaveGame));
        // Cancel has no action, so OnLeaveGameConfirmPressed is raised only through the confirm
        // button.
        leave._buttons.Add(new CustomDialogButtonConfig(ButtonStyle.Outlined, LeaveCancelKey, null));
        invoker._leaveGameAskDialogInvoker = leave;
        return invoker;
    }

    private static CustomDialogInvoker Dialog(GameObject root, string intent, string key, bool withOk = true)
    {
        var child = new GameObject(intent);
        child.Transform.SetParent(root.Transform);
        var invoker = child.AddComponent<CustomDialogInvoker>();
        var asset = DataAsset.Create<CustomDialogConfigAsset>();
        // Key "MINIGAME/LEAVE" with intent "LeaveGame" gives "MINIGAME/LEAVE_TITLE",
        // "MINIGAME/LEAVE" and "MiniGame_LeaveGame".
        asset.CustomDialogConfig = new CustomDialogConfig(key + "_TITLE", key, null, "MiniGame_" + intent);
        invoker._configAsset = asset;
        if (withOk) invoker._buttons.Add(new CustomDialogButtonConfig(ButtonStyle.Contained, OkKey, null));
        return invoker;
    }
}
