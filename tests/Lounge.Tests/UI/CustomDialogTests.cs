/*
 * Checks the custom dialog from its configuration to the screen: texts, preset, buttons, focus,
 * sounds and logs. Most tests build a UiFrameworkRig through Rig, open a CustomDialogConfig with
 * ShowDialog and read the single dialog screen back through Dialog. That screen is reused, so a
 * later ShowDialog refills it, but not while it is still open. Focus is set in the frame after
 * opening, which is why tests step a frame before using the selection. Button presses close the
 * dialog first and run their action afterwards.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Platform.Localization;
using Lounge.Services.Backend;
using Lounge.UI.Dialogs;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Kind = Lounge.UI.Screens.ZelkScreen.ScreenEventKind;

namespace Lounge.Tests.UI;

public sealed class CustomDialogTests
{
    /// <summary>
    /// The terms used by the dialogs under test. "{0}" in the text is filled from the parameters
    /// given to the configuration.
    /// </summary>
    private static readonly Dictionary<string, string> Portuguese = new()
    {
        ["UI/LEAVE_TITLE"] = "Sair do jogo?",
        ["UI/LEAVE_TEXT"] = "{0} jogadores perderão a partida.",
        ["UI/YES"] = "Sim",
        ["UI/NO"] = "Não",
        ["UI/LATER"] = "Depois",
    };

    /// <summary>A rig with a localisation front over a Portuguese terms package and the audio controller.</summary>
    private static UiFrameworkRig Rig(int width = 1920, int height = 1080) => new(width, height, beforeBuild: () =>
    {
        // Installed before the UI is built and with Portuguese as the single and default language,
        // so keys resolve to the strings above.
        TermsPackage.Install(new TermsPackage([new TermsLanguage("Portuguese", "pt", Portuguese)], "Portuguese"));
        new GameObject("localization").AddComponent<TermsLocalizationController>();
        var audio = new GameObject("audio");
        // Kept inactive until the template source and the warning clip are set, so the controller
        // wakes with both in place.
        audio.SetActive(false);
        var controller = audio.AddComponent<AudioController>();
        controller.effectTemplateSource = audio.AddComponent<AudioSource>();
        controller.warningClip = AudioClip.Create("warning", new float[441], 44100);
        audio.SetActive(true);
    });

    /// <summary>
    /// Buttons keep the order in which they are added, so index 0 is "later", 1 is "no" and 2 is
    /// "yes". The parameter 3 goes into the text's "{0}", and each action writes one word to the
    /// log.
    /// </summary>
    private static CustomDialogConfig ThreeButtons(List<string> log) => new CustomDialogConfig("UI/LEAVE_TITLE", "UI/LEAVE_TEXT", [3], "leave_game")
        .AddButton(ButtonStyle.Text, "UI/LATER", () => log.Add("later"))
        .AddButton(ButtonStyle.Outlined, "UI/NO", () => log.Add("no"))
        .AddButton(ButtonStyle.Contained, "UI/YES", () => log.Add("yes"));

    /// <summary>
    /// Relies on the dialog being the first modal screen of the controller. The same screen serves
    /// later dialogs too, so its content must be read after the ShowDialog in question.
    /// </summary>
    private static CustomDialogModalScreen Dialog(UiFrameworkRig rig) => (CustomDialogModalScreen)rig.Controller.ModalScreens[0]!;

    /// <summary>
    /// The square 1000 × 1000 case settles the boundary: landscape needs a width greater than the
    /// height, and equal sides give portrait.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CustomDialogModalScreen.LandscapePreset)]
    [InlineData(1080, 2400, CustomDialogModalScreen.PortraitPreset)]
    [InlineData(1000, 1000, CustomDialogModalScreen.PortraitPreset)]
    public void A_three_button_dialog_is_filled_in_the_preset_of_the_screen_shape_with_focus_on_the_last_button(int width, int height, int preset)
    {
        using var rig = Rig(width, height);
        var log = new List<string>();
        CustomDialogModalScreen.ShowDialog(ThreeButtons(log));
        var dialog = Dialog(rig);
        Assert.Same(dialog._presets[preset], dialog.ActivePreset);
        Assert.True(dialog.ActivePreset!.DialogObject!.ActiveInHierarchy);
        // The two preset constants are the indices 0 and 1, so 1 - preset is the other one, which
        // has to be switched off.
        Assert.False(dialog._presets[1 - preset]!.DialogObject!.ActiveSelf);
        Assert.Equal("Sair do jogo?", dialog.Title!.Content);
        Assert.Equal("3 jogadores perderão a partida.", dialog.Description!.Content);
        var buttons = dialog.ActivePreset.ButtonInstances;
        Assert.Equal(["Depois", "Não", "Sim"], buttons.Select(b => b.ButtonText!.Content));
        Assert.Equal(1, rig.Controller.ActiveModalWindowsCount);
        // Opening plays a sound through one of the controller's effect sources.
        Assert.Contains(AudioController.Instance!.SfxAudioSources, s => s.IsPlaying);

        // Nothing is selected right after opening; the focus arrives with the next frame.
        Assert.Null(rig.Events.CurrentSelectedGameObject);
        rig.Frame();
        Assert.Same(buttons[2].GameObject, rig.Events.CurrentSelectedGameObject);

        // The row runs left to right in list order, without wrapping.
        var rects = buttons.Select(b => ((RectTransform)b.Transform).GetWorldRect()).ToArray();
        Assert.True(rects[0].X < rects[1].X && rects[1].X < rects[2].X);
        // The last button has no neighbour on the right, so the focus stays. Two moves to the left
        // then go from index 2 to 0, and Up has nowhere to go either.
        rig.Events.SendMove(MoveDirection.Right);
        Assert.Same(buttons[2].GameObject, rig.Events.CurrentSelectedGameObject);
        rig.Events.SendMove(MoveDirection.Left);
        rig.Events.SendMove(MoveDirection.Left);
        Assert.Same(buttons[0].GameObject, rig.Events.CurrentSelectedGameObject);
        rig.Events.SendMove(MoveDirection.Up);
        Assert.Same(buttons[0].GameObject, rig.Events.CurrentSelectedGameObject);
        rig.Device.AssertNoErrors();
    }

    /// <summary>The host's quit question (confirm, then cancel) and a three-button one, in both presets.</summary>
    public static TheoryData<string, int, int> FocusDialogs => new()
    {
        { "confirm-cancel", 1920, 1080 }, { "confirm-cancel", 1080, 2400 }, { "three", 1920, 1080 }, { "three", 1080, 2400 },
    };

    [Theory]
    [MemberData(nameof(FocusDialogs))]
    public void Only_the_focused_button_is_filled_with_the_accent_and_its_label_stays_readable_as_Left_and_Right_move_it(string dialog, int width, int height)
    {
        using var rig = Rig(width, height);
        // The three-button case throws its log away, as no button is pressed here. The other
        // dialog has a confirm button at index 0 and a cancel button at 1, so the initial focus
        // falls on cancel.
        CustomDialogModalScreen.ShowDialog(dialog == "three" ? ThreeButtons([])
            : new CustomDialogConfig("UI/LEAVE_TITLE", null, "quit").AddButton(ButtonStyle.Contained, "UI/YES", null).AddButton(ButtonStyle.Text, "UI/NO", null));
        var buttons = Dialog(rig).ActivePreset!.ButtonInstances;
        rig.Frame();

        // Checks all buttons, not just the focused one, so a highlight left behind on the previous
        // button fails too.
        void AssertFocusOn(int focused)
        {
            // Past the colour fades.
            rig.Harness.AdvanceSeconds(0.5);
            Assert.Same(buttons[focused].GameObject, rig.Events.CurrentSelectedGameObject);
            for (var i = 0; i < buttons.Count; i++)
            {
                var face = buttons[i]._buttonBg!.DrawColor;
                // Reads as (i == focused) == (face is the accent): the focused button must have
                // the accent colour and the others must not.
                Assert.True(i == focused == (face == Palette.Accent), $"button {i} of {buttons.Count} is drawn {face.ToHex()} with button {focused} focused");
                Assert.Equal(i == focused, buttons[i].GetComponent<FocusHighlight>()!.Outline.Enabled);
                if (i == focused) Assert.Equal(Palette.TextOnAccent, buttons[i].ButtonText!.Color);
                else Assert.NotEqual(Palette.TextOnAccent, buttons[i].ButtonText!.Color);
            }
        }

        // Starts on the last button, where opening puts the focus, and walks left down to index 0.
        // One move to the right then has to reach index 1, which exists with two buttons as well
        // as with three.
        AssertFocusOn(buttons.Count - 1);
        for (var i = buttons.Count - 2; i >= 0; i--)
        {
            rig.Events.SendMove(MoveDirection.Left);
            AssertFocusOn(i);
        }
        rig.Events.SendMove(MoveDirection.Right);
        AssertFocusOn(1);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_button_closes_the_dialog_before_its_action_runs()
    {
        using var rig = Rig();
        var log = new List<string>();
        var config = ThreeButtons(log);
        // Added after the button's own action, so it logs second. It records how many modals are
        // open and whether the dialog counts as resolved at the moment the actions run.
        config.Buttons[1].OnClick.AddListener(() => log.Add("open: " + rig.Controller.ActiveModalWindowsCount + " " + Dialog(rig).IsResolved));
        CustomDialogModalScreen.ShowDialog(config);
        rig.Frame();
        var no = Dialog(rig).ActivePreset!.ButtonInstances[1];
        rig.Click(UiFrameworkRig.CenterOf((RectTransform)no.Transform));

        // "open: 0 True" means the dialog was already closed and resolved when its actions ran.
        Assert.Equal(["no", "open: 0 True"], log);
        Assert.False(Dialog(rig).GameObject.ActiveSelf);
        // The opening reports the id the dialog had before it was filled; the filling reports the intent.
        Assert.Equal([("CustomDialogModalScreen", Kind.Opened), ("Dialog_leave_game", Kind.Opened), ("Dialog_leave_game", Kind.Closed)], rig.ScreenEvents);
    }

    [Fact]
    public void An_action_can_open_the_dialog_again_with_another_message()
    {
        using var rig = Rig();
        var second = new CustomDialogConfig("Tudo certo.", null, "done", localizeText: false).AddButton(ButtonStyle.Contained, "Ok", null, localizeText: false);
        // The action opens the second dialog on the same screen. This works because the first has
        // been closed by then; a request to an open dialog would be ignored.
        var first = new CustomDialogConfig("Continuar?", null, "ask", localizeText: false)
            .AddButton(ButtonStyle.Contained, "Sim", () => CustomDialogModalScreen.ShowDialog(second), localizeText: false);
        CustomDialogModalScreen.ShowDialog(first);
        rig.Frame();
        Dialog(rig).ForceButtonClick(0);

        var dialog = Dialog(rig);
        Assert.True(dialog.GameObject.ActiveSelf);
        // A message without a title or with a title alone is shown in the description, so that is
        // where the new text is found.
        Assert.Equal("Tudo certo.", dialog.Description!.Content);
        Assert.Equal("Dialog_done", dialog.GetScreenId());
        // Gives the first dialog's button a frame to go away before the remaining ones are
        // counted.
        rig.Frame();
        // The filter uses the engine object's conversion to bool to skip entries that no longer
        // stand for a live button.
        Assert.Equal(["Ok"], dialog.ActivePreset!.ButtonInstances.Where(b => b).Select(b => b.ButtonText!.Content));
        // Looks at the row itself as well as the list, since a leftover button could still be
        // visible there.
        Assert.Single(dialog.ActivePreset.Transform.GetChild(0).Find("Buttons")!.Children, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_dialog_and_runs_no_button()
    {
        using var rig = Rig();
        var log = new List<string>();
        CustomDialogModalScreen.ShowDialog(ThreeButtons(log));
        // Escape counts as closing without a choice: the modal count drops to 0 and none of the
        // three actions is run.
        rig.PressEscape();
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        Assert.Empty(log);
    }

    [Fact]
    public void A_second_request_while_the_dialog_is_open_keeps_the_first_content()
    {
        using var rig = Rig();
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Primeiro", null, "first", localizeText: false));
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Segundo", null, "second", localizeText: false));
        // The second request neither replaces the text nor waits in a queue in front of it; the
        // open dialog stays as it is.
        Assert.Equal("Primeiro", Dialog(rig).Description!.Content);
    }

    [Fact]
    public void Both_texts_empty_warns_that_the_dialog_will_be_invisible_and_a_title_alone_becomes_the_description()
    {
        using var rig = Rig();
        var empty = new CustomDialogConfig("", "", null, "empty");
        // The warning comes from the constructor, before the dialog is ever shown.
        Assert.True(rig.Log.Contains("[CustomDialogConfig] Both title and description are empty! This dialog will be invisible!", LogLevel.Warning));
        Assert.Equal(("", ""), (empty.TitleDraft, empty.DescriptionDraft));

        var titleOnly = new CustomDialogConfig("UI/LEAVE_TITLE", "", null, "title_only");
        // The constructor moves a lone title into the description and leaves the title empty,
        // which later hides the title box. The key is moved untranslated and resolved on showing.
        Assert.Equal(("", "UI/LEAVE_TITLE"), (titleOnly.TitleDraft, titleOnly.DescriptionDraft));
        CustomDialogModalScreen.ShowDialog(titleOnly);
        var preset = Dialog(rig).ActivePreset!;
        Assert.False(preset._titleBox!.ActiveSelf);
        Assert.Equal("Sair do jogo?", preset.Description!.Content);
    }

    [Fact]
    public void A_missing_voice_line_plays_nothing_and_the_dialog_still_opens()
    {
        using var rig = Rig();
        // The key is not among the installed terms, so the lookup logs an error and returns no
        // clip, while text and buttons are filled as usual.
        var config = new CustomDialogConfig("UI/LEAVE_TITLE", "UI/LEAVE_TEXT", [2], "voice") { AudioDraft = "VO/MISSING_LINE" };
        CustomDialogModalScreen.ShowDialog(config);
        var dialog = Dialog(rig);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal("2 jogadores perderão a partida.", dialog.Description!.Content);
        Assert.False(dialog.ActivePreset!._audioSource!.IsPlaying);
        Assert.Equal(["[GetAssetTranslation.0] KeyNotFound: VO/MISSING_LINE"], rig.Log.At(LogLevel.Error).Select(e => e.Message));

        // Needed before the second ShowDialog, because an open dialog would keep its first content
        // and never look up the new key.
        dialog.CloseModalScreen();
        // This key does exist as a term, so the lookup gets further and fails differently: the
        // terms front has no assets to offer, which is a warning and not an error.
        config.AudioDraft = "UI/YES";
        CustomDialogModalScreen.ShowDialog(config);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.True(rig.Log.Contains("[GetAssetTranslation] The localisation front provides no translated assets (asked for \"UI/YES\").", LogLevel.Warning));
    }

    [Fact]
    public void A_description_that_does_not_take_its_parameters_is_shown_unformatted()
    {
        using var rig = Rig();
        // There is one parameter, so "{0}" could be filled but "{1}" has no value. The formatting
        // fails as a whole, and the raw text is shown with a warning instead of an exception.
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Faltam {1} de {0}", [1], "format", localizeText: false));
        Assert.Equal("Faltam {1} de {0}", Dialog(rig).Description!.Content);
        Assert.Single(rig.Log.At(LogLevel.Warning), w => w.Message.StartsWith("[CustomDialogModalScreenPreset.Init] The description of \"Dialog_format\""));
    }

    [Fact]
    public void A_press_past_the_buttons_closes_the_dialog_and_warns()
    {
        using var rig = Rig();
        var log = new List<string>();
        CustomDialogModalScreen.ShowDialog(ThreeButtons(log));
        // With three buttons the valid indices are 0 to 2. An index past them still closes the
        // dialog, but runs no action.
        Dialog(rig).OnClick(5);
        Assert.False(Dialog(rig).GameObject.ActiveSelf);
        Assert.Empty(log);
        Assert.True(rig.Log.Contains("[CustomDialog.OnClick] Button index (5) is higher than Buttons Count (3)", LogLevel.Warning));
    }

    [Fact]
    public void Closing_gives_the_focus_back_to_the_control_selected_before_opening()
    {
        using var rig = Rig();
        var play = UiNodes.Centered("Play", rig.Controller.MainCanvas!.Transform, new(200, 80));
        play.GameObject.AddComponent<Image>();
        play.GameObject.AddComponent<Button>();
        // Selected before opening, and given a frame, so the dialog has a control to remember.
        rig.Events.SetSelectedGameObject(play.GameObject);
        rig.Frame();
        var log = new List<string>();
        CustomDialogModalScreen.ShowDialog(ThreeButtons(log));
        rig.Frame();
        // Presses the last button, "yes". The following frame is there for the focus to return
        // before it is checked.
        Dialog(rig).ForceButtonClick(2);
        rig.Frame();
        Assert.Equal(["yes"], log);
        Assert.Same(play.GameObject, rig.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_picture_shows_in_its_holder_and_keeps_showing_for_a_dialog_without_one()
    {
        using var rig = Rig();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        // The title is set through the initialiser, because the constructor would turn a lone
        // title into the description. That leaves both texts filled, and the picture moves the
        // title to the left.
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Com imagem", null, "pic", localizeText: false) { Sprite = sprite, TitleDraft = "Título", LocalizeTitle = false });
        var preset = Dialog(rig).ActivePreset!;
        Assert.True(preset._image!.GameObject.ActiveSelf);
        Assert.Same(sprite, preset._image.Sprite);
        Assert.Equal(TextAnchor.MiddleLeft, preset.Title!.Alignment);
        Dialog(rig).CloseModalScreen();
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Sem imagem", null, "nopic", localizeText: false));
        // A dialog without a picture leaves the old sprite in the image, but the title goes back
        // to the centre.
        Assert.Same(sprite, preset._image.Sprite);
        Assert.Equal(TextAnchor.MiddleCenter, preset.Title.Alignment);
    }

    [Fact]
    public void The_invoker_opens_its_asset_with_its_own_buttons_at_every_call()
    {
        using var rig = Rig();
        var asset = DataAsset.Create<CustomDialogConfigAsset>("quit_asset");
        asset.CustomDialogConfig = new CustomDialogConfig("UI/LEAVE_TEXT", null, "quit", localizeText: true);
        // A button stored in the asset, which must not appear: the invoker puts its own list in
        // place of the asset's.
        asset.CustomDialogConfig.AddButton(ButtonStyle.Text, "stale", null, false);
        var log = new List<string>();
        var invoker = new GameObject("invoker").AddComponent<CustomDialogInvoker>();
        invoker._configAsset = asset;
        invoker._buttons = [new CustomDialogButtonConfig(ButtonStyle.Contained, "UI/YES", () => log.Add("yes"))];
        // The parameters are given at the call and fill "{0}", so the same asset can be shown with
        // another number each time.
        invoker.OpenCustomDialog([4]);
        var dialog = Dialog(rig);
        Assert.Equal("4 jogadores perderão a partida.", dialog.Description!.Content);
        Assert.Equal(["Sim"], dialog.ActivePreset!.ButtonInstances.Select(b => b.ButtonText!.Content));
        // The very same list is assigned, not a copy, so the asset's configuration changes and
        // later edits to either list show in both.
        Assert.Same(invoker._buttons, asset.CustomDialogConfig.Buttons);
        // Unlike the three-button dialog above, this one opens without an effect sound.
        Assert.DoesNotContain(AudioController.Instance!.SfxAudioSources, s => s.IsPlaying);
        dialog.ForceButtonClick(0);
        Assert.Equal(["yes"], log);
    }

    [Fact]
    public void The_invoker_without_a_screen_controller_logs_and_opens_nothing()
    {
        // A bare device instead of the usual rig, so there is no screen controller for the invoker
        // to find.
        using var harness = new TestSupport.DeviceHarness(seed: 42);
        var device = harness.AddDevice("bare");
        device.Run(() => new GameObject("invoker").AddComponent<CustomDialogInvoker>().OpenCustomDialog());
        Assert.True(device.Log.Contains("[CustomDialogInvoker.OpenCustomDialog] ZelkScreenController instance does not exists", LogLevel.Error));
    }

    [Fact]
    public void Button_colours_come_from_the_configuration()
    {
        using var rig = Rig();
        var button = new CustomDialogButtonConfig(ButtonStyle.Outlined, "Ok", null, localizeText: false)
        {
            SpriteColor = Color.Red,
            TextColor = Color.Green,
            OutlineColor = Color.Blue,
        };
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("Cores", null, "colors", localizeText: false).AddButton(button));
        var preset = Dialog(rig).ActivePreset!;
        var copy = preset.ButtonInstances[0];
        Assert.Equal(Color.Red, copy._buttonBg!.Color);
        Assert.Equal(Color.Green, copy.ButtonText!.Color);
        // The outline colour ends up as the button's selected colour, while the normal colour
        // stays that of the blueprint, as the next assertion shows.
        Assert.Equal(Color.Blue, copy.Button!.Colors.SelectedColor);
        Assert.Equal(preset._buttonOutlinedBlueprint!.Button!.Colors.NormalColor, copy.Button.Colors.NormalColor);
    }

    /// <summary>
    /// With 60 and 90 words a smaller font is enough. With 400 words the text is still too long
    /// after shrinking and has to be cut.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 60, false)]
    [InlineData(1080, 1920, 90, false)]
    [InlineData(1920, 1080, 400, true)]
    public void A_long_description_shrinks_to_fit_its_box_and_what_still_does_not_fit_ends_in_an_ellipsis(int width, int height, int words, bool cut)
    {
        using var rig = Rig(width, height);
        // Numbered words, "palavra0 palavra1 …", give a long text with plenty of places to wrap.
        var text = string.Join(' ', Enumerable.Range(0, words).Select(i => "palavra" + i));
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig("UI/LEAVE_TITLE", text, null, "long", localizeDescription: false)
            .AddButton(ButtonStyle.Contained, "UI/YES", () => { }));
        // Lets the layout and the font fitting settle before anything is measured.
        rig.Frame(3);
        var description = Dialog(rig).Description!;
        // The size must drop below 36 in all three cases, including the one that is also cut.
        Assert.True(description.ComputedFontSize < 36, $"the description kept its size {description.ComputedFontSize}");
        Assert.Equal(cut, description.IsTruncated);
        var box = description.RectTransform.Rect;
        var ink = description.TextBounds;
        // Compares the drawn text with its box on all four sides, allowing half a unit for
        // rounding.
        Assert.True(ink.X >= box.X - 0.5f && ink.XMax <= box.XMax + 0.5f && ink.Y >= box.Y - 0.5f && ink.YMax <= box.YMax + 0.5f,
            $"the text {ink} runs out of its box {box}");

        // The box itself stays clear of the title strip and the buttons.
        var world = description.RectTransform.GetWorldRect();
        var preset = Dialog(rig).ActivePreset!;
        var titleBox = ((RectTransform)preset.Title!.Transform.Parent!).GetWorldRect();
        // Y grows upwards here: the title lies above, so the top of the description may not pass
        // the bottom of the title box.
        Assert.True(world.YMax <= titleBox.Y + 0.5f, $"the description {world} reaches into the title {titleBox}");
        foreach (var button in preset.ButtonInstances)
        {
            var b = ((RectTransform)button.Transform).GetWorldRect();
            // The buttons lie below, so the bottom of the description has to stay above the top of
            // each one.
            Assert.True(world.Y >= b.YMax - 0.5f, $"the description {world} reaches into a button {b}");
        }
    }
}
