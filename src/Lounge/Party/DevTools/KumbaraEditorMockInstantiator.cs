/*
 * Checks, in the content editor, which of the party's singletons are absent, and passes a label
 * for each one to LogMissingController. The checks are independent and none returns early, so one
 * pass reports all the gaps. Nothing is created here.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Framework.Runtime;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Screens;

namespace Lounge.Party.DevTools;

/// <summary>Inside the content editor, reports each core controller of the party that a scene played on its own lacks; in a built application it does nothing.</summary>
public sealed class KumbaraEditorMockInstantiator : EditorMockInstantiator
{
    protected override void OnEnabledStep()
    {
        // Must stay ahead of the checks: outside the editor the step ends here and no lookup runs.
        if (!Application.IsEditor) return;
        // DoesInstanceExist yields the instance or null, not a bool, hence the null test. The
        // label carries its own quotation marks and need not match the class name: here
        // ZNetNetworkController is reported as "ZelkNet".
        if (ZNetNetworkController.DoesInstanceExist() is null) LogMissingController("\"ZelkNet\"");
        if (EOSBackendController.DoesInstanceExist() is null) LogMissingController("\"EosBackendController\"");
        if (MessageController.DoesInstanceExist() is null) LogMissingController("\"MessageController\"");
        if (ZelkScreenController.DoesInstanceExist() is null) LogMissingController("\"ZelkScreenController\"");
        if (LocalizationController.DoesInstanceExist() is null) LogMissingController("\"LocalizationController\"");
        if (AddressableAssetsController.DoesInstanceExist() is null) LogMissingController("\"PlayerAddressablesController\"");
        if (HapticFeedbacksController.DoesInstanceExist() is null) LogMissingController("\"HapticFeedbacksController\"");
        if (LocalSettingsController.DoesInstanceExist() is null) LogMissingController("\"LocalSettingsController\"");
    }
}
