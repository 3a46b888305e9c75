/*
 * Shows one view for a fixed number of frames, then saves a picture and the place and text of
 * chosen controls. Run sets up the device, the localization terms and the shared screens, and gets
 * back a deferred step from PhoneSteps or HostSteps. That step runs at frame 5, fills the screens
 * with sample content and adds controls to the list Run created. Once the picture has been
 * requested and drawn at frame 60, Of turns each list entry into a report record.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Games.Arena.Sample;
using Lounge.Games.Arena.Template;
using Lounge.Platform.Localization;
using Lounge.Screens.Phone;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>
/// The template game's and the developer sample's screens in a real window, offline: the template's phone button
/// ("template-phone"), the sample's phone question ("sample-phone"), the sample's host round screen ("sample-host")
/// and the sample lobby's panel over it ("sample-lobby"), in the language given. Saves a screenshot and the
/// rectangles of the named controls.
/// </summary>
public static class ArenaSamplesProbe
{
    public const string ReadyFile = "arena-samples.json", ScreenshotFile = "arena-samples.png";

    /// <summary>
    /// Only the suffix counts: "sample-phone" gives 450 by 900, while "sample-host" and any other
    /// name give 1280 by 720. Run derives the device kind from the same test, so the two have to
    /// change together.
    /// </summary>
    public static (int Width, int Height) Size(string view) => view.EndsWith("-phone", StringComparison.Ordinal) ? (450, 900) : (1280, 720);

    public static int Run(string output, string view, string language)
    {
        var phone = view.EndsWith("-phone", StringComparison.Ordinal);
        var (width, height) = Size(view);
        var facts = new DeviceFacts
        {
            Kind = phone ? DeviceKind.Handheld : DeviceKind.Desktop,
            Model = phone ? "Phone" : "Desktop",
            ScreenWidth = width,
            ScreenHeight = height,
            Dpi = 160,
            Orientation = phone ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft,
            PersistentDataPath = Path.Combine(output, "device"),
        };
        using var probe = new ProbeWindow(output, "Lounge arena samples probe", facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        var named = new List<(string Name, Transform Transform)>();
        var step = runtime.Run<Action>(() =>
        {
            // The terms of the chosen language are installed first, so the localization controller
            // and the screens are created with them in place.
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            var controller = ProbeWindow.ShowScreens();
            return phone ? PhoneSteps(controller, view, named) : HostSteps(view, named);
        });

        var clock = Stopwatch.StartNew();
        const int ShotFrame = 60;
        for (var frame = 0; clock.Elapsed < TimeSpan.FromSeconds(20) && !window.ShouldClose; frame++)
        {
            // Objects made during setup get five frames to start before the step fills them, and
            // the frames left until the picture let the new content settle.
            if (frame == 5) runtime.Run(step);
            if (frame == ShotFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == ShotFrame) break;
        }
        var report = runtime.Run(() => new PhoneScreensProbe.Report(view, language, [.. named.Select(n => Of(n.Name, n.Transform, height))]));
        var saved = ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    private static PhoneScreensProbe.Control Of(string name, Transform transform, int height)
    {
        var rt = (RectTransform)transform;
        var r = rt.GetWorldRect();
        var text = rt.GetComponentInChildren<Lounge.Engine.UI.Typography.Text>()?.Content ?? "";
        // World rectangles count y from the bottom, the report from the top: with height 900, Y
        // 100 and Height 50 the result is 900 - 100 - 50 = 750.
        return new PhoneScreensProbe.Control(name, r.X, height - r.Y - r.Height, r.Width, r.Height, text);
    }

    private static Action PhoneSteps(ZelkScreenController controller, string view, List<(string, Transform)> named)
    {
        var screens = PhoneScreens.Build(controller.MainCanvas!.Transform);
        var template = view == "template-phone";
        var key = template ? TemplateClientScreen.BlueprintKey : SampleGameClientQuestionScreen.BlueprintKey;
        // Registered now and looked up in the deferred step under the same key; the step works on
        // a copy, so the template itself stays as built.
        ScreenBlueprints.Register(key, template ? TemplateClientScreen.Build : SampleGameClientQuestionScreen.Build);
        return () =>
        {
            // Onboarding and home are put out of the way first so that the in-room canvas with the
            // game screen is what shows.
            screens.Onboarding.CloseOnboardingScreen();
            screens.Home.SetScreenState(false);
            screens.InRoomCanvas.Enabled = true;
            screens.Main.InitializeScreen();
            screens.Main.SetGameControllerActive(true);
            screens.GameScreens.PlayerNameText!.Content = "Ana";
            ScreenBlueprints.TryGet(key, out var blueprint);
            var copy = EngineObject.Instantiate(blueprint!, screens.Main.GameScreenContainer!.Transform);
            copy.SetActive(true);
            if (template)
            {
                var screen = copy.GetComponent<TemplateClientScreen>()!;
                screen.SetupScreen("{\"e\":false,\"t\":\"Template test!\"}");
                screen.UpdateScreen((int)TemplateEventsEnum.SetTestButtonAvailableStatus, "{\"b\":true}");
                named.Add(("TestButton", screen._testButton!.Transform));
                named.Add(("Hint", copy.Transform.Find("Hint")!));
            }
            else
            {
                var screen = copy.GetComponent<SampleGameClientQuestionScreen>()!;
                screen.SetupScreen("{\"q\":\"0b4f3c1e-5d2a-4e7b-9a61-3f0c2d8e7a15\",\"t\":\"(7 x 8) + 9 - 4 = ?\"}");
                // The right answer to the question above: 7 x 8 is 56, plus 9 is 65, minus 4 is
                // 61.
                screen._answerInputField!.Text = "61";
                named.Add(("Question", screen._questionText!.Transform));
                named.Add(("Answer", screen._answerInputField.Transform));
                named.Add(("AnswerButton", screen._answerButton!.Transform));
            }
        };
    }

    private static Action HostSteps(string view, List<(string, Transform)> named)
    {
        var root = new GameObject("SampleGame");
        // Everything is assembled under an inactive root, so no component starts before its tree
        // is complete; activating the root starts them together.
        root.SetActive(false);
        var bar = SampleHostScene.Build(root.Transform);
        var lobby = view == "sample-lobby" ? SampleLobbyManagerScreen.Build(root.Transform) : null;
        root.SetActive(true);
        return () =>
        {
            bar._roundText!.SetTerm(SampleGameScreen.RoundTerm, 1, 3);
            // Build hands back only the bar, so the round screen is found by its type. It must
            // exist by now, as the result is used without a null check.
            var round = EngineObject.FindFirstObjectByType<SampleGameRoundScreen>()!;
            round._roundNumberText!.SetTerm(SampleGameRoundScreen.RoundTerm, 2);
            round.ShowScreen();
            round._playerRankingText!.Content = "1. Ana (1): 100\n2. Bia (2): 50\n3. Caio (3): 0\n";
            named.Add(("Bar", bar.Transform));
            named.Add(("Round", round.Transform));
            named.Add(("FinishRound", round._finishRoundButton!.Transform));
            // Both host views report the bar, the round and its finish button; the lobby controls
            // follow only for "sample-lobby".
            if (lobby is null) return;
            named.Add(("Lobby", lobby.Transform));
            named.Add(("LobbyHost", lobby._hostButton!.Transform));
            named.Add(("LobbyJoin", lobby._joinButton!.Transform));
            named.Add(("LobbyCode", lobby._roomInputField!.Transform));
        };
    }
}
