/*
 * Exercises the modal option dialog, from the static request that opens it to the handler that
 * receives the chosen index. CreateDialogScreen returns a future and takes the options with the
 * main one first; after a frame the dialog is open and its buttons can be read or clicked. The
 * controller holds a single dialog of this type, which is used again for later requests, so
 * handlers and buttons of an earlier opening matter to the next.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.UI.Dialogs;
using Lounge.UI.Effects;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Tests.UI;

public sealed class OptionDialogTests
{
    private static ZelkDialogModalUI Dialog(UiFrameworkRig rig) => rig.Controller.ModalScreens.OfType<ZelkDialogModalUI>().Single();

    /// <summary>
    /// Sorts by sibling index, so the labels come in the order of the row's children and not in the
    /// order the options were passed.
    /// </summary>
    private static string[] Row(ZelkDialogModalUI dialog) =>
        [.. dialog.CreatedButtonsList.OrderBy(b => b.Transform.GetSiblingIndex()).Select(b => b._buttonText!.Content)];

    [Fact]
    public void The_row_reads_the_other_options_then_the_main_one_each_with_the_gradient_of_its_position()
    {
        using var rig = new UiFrameworkRig();
        var future = ZelkDialogModalUI.CreateDialogScreen("keep", HapticFeedbackType.Warning, "Keep these settings?", null, "Keep", "Revert", "Later");
        rig.Frame();

        Assert.True(future.IsSuccessful);
        var dialog = future.Value;
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        Assert.Equal("Keep these settings?", dialog.ContentText!.Content);
        Assert.Equal(["Revert", "Later", "Keep"], Row(dialog));
        // Colours follow the option's index and not its place in the row: Revert has index 1,
        // Later falls under the shared colours for the rest, and Keep, the main option, has index
        // 0 although it stands last.
        Assert.Equal([(dialog._button1Color1, dialog._button1Color2), (dialog._otherButtonsColor1, dialog._otherButtonsColor2), (dialog._button0Color1, dialog._button0Color2)],
            dialog.CreatedButtonsList.Select(b => (b.Gradient!.Color1, b.Gradient.Color2)));
        Assert.Equal((Palette.Accent, Palette.AccentPressed), (dialog._button0Color1, dialog._button0Color2));
        Assert.Equal("ZelkDialogModalUI_keep", dialog.GetScreenId());
        Assert.Contains(("ZelkDialogModalUI_keep", ZelkScreen.ScreenEventKind.Opened), rig.ScreenEvents);

        // A dialog as the framework makes it, before any content sets its colours: green, red and grey.
        var plain = new GameObject("plain").AddComponent<ZelkDialogModalUI>();
        Assert.Equal([new Color(0, 255, 0), new Color(255, 0, 0), new Color(128, 128, 128)], [plain._button0Color1, plain._button1Color1, plain._otherButtonsColor1]);
    }

    [Fact]
    public void Choosing_closes_the_dialog_before_the_handler_hears_the_index_and_a_second_opening_keeps_the_first_handler()
    {
        using var rig = new UiFrameworkRig();
        var heard = new List<string>();
        ZelkDialogModalUI.CreateDialogScreen("first", HapticFeedbackType.Warning, "One?", i => heard.Add($"first {i} open={rig.Controller.ActiveModalWindowsCount}"), "Yes", "No");
        rig.Frame();
        var dialog = Dialog(rig);
        // A real click: the ripple holds the option back until its animation has ended.
        var no = dialog.CreatedButtonsList.Single(b => b._buttonText!.Content == "No");
        rig.Click(UiFrameworkRig.CenterOf((RectTransform)no.Transform));
        rig.Frame();
        // The click has landed and the ripple is running, but the handler must not hear anything
        // until the tween ends.
        Assert.Empty(heard);
        Assert.NotNull(no.GetComponent<RippleButtonTransition>()!.RunningTween);
        rig.Harness.AdvanceSeconds(RippleButtonTransition.TweenDuration + 0.05);
        // No was passed second, so its index is 1 even though it stands first in the row. The open
        // count of 0 shows that the dialog was closed before the handler ran.
        Assert.Equal(["first 1 open=0"], heard);
        Assert.False(dialog.GameObject.ActiveSelf);

        ZelkDialogModalUI.CreateDialogScreen("second", HapticFeedbackType.Warning, "Two?", i => heard.Add($"second {i}"), "Ok");
        rig.Frame();
        Assert.Equal(["Ok"], Row(dialog));
        dialog.OnButtonClicked_OptionSelected(0);
        // The first handler stays subscribed after its dialog closes, so the second choice reaches
        // both, in the order they were added.
        Assert.Equal(["first 1 open=0", "first 0 open=0", "second 0"], heard);
    }

    [Fact]
    public void Escape_never_closes_it_and_a_second_request_while_open_fails_its_future()
    {
        using var rig = new UiFrameworkRig();
        ZelkDialogModalUI.CreateDialogScreen("one", HapticFeedbackType.Warning, "?", null, "Ok", "Cancel");
        rig.Frame();
        var dialog = Dialog(rig);
        Assert.False(dialog.CloseScreenOnEscKey);
        rig.PressEscape();
        Assert.True(dialog.GameObject.ActiveSelf);
        // Calls the handler directly as well, so the refusal does not depend on how the key press
        // is routed.
        dialog.HandleEscapeKey();
        Assert.True(dialog.GameObject.ActiveSelf);

        var again = ZelkDialogModalUI.CreateDialogScreen("two", HapticFeedbackType.Warning, "?", null, "Ok");
        // The future fails within the call, without a frame, and the open dialog keeps its own
        // buttons.
        Assert.True(again.HasException);
        Assert.Equal(["Cancel", "Ok"], Row(dialog));
    }
}
