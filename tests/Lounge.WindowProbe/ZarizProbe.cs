/*
 * Shows one Zariz screen with fixed cards and saves a single screenshot with a small report. Run
 * builds the phone's or the host's screens first and gets back an action that fills them; the
 * frame loop runs that action a few frames later and takes the shot once the screen has had time
 * to settle. PhoneSteps and HostSteps follow the same pattern: construction happens in the call,
 * the round's state in the returned action.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Games.Word.Zariz;
using Lounge.Platform.Localization;
using Lounge.Screens.Phone;
using Lounge.Services.Backend;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.WindowProbe;

/// <summary>
/// Zariz's screens in a real window, offline, with a round's cards dealt: the phone's grid ("phone", portrait) or
/// the host's table ("host", landscape), in the language given. Saves a screenshot.
/// </summary>
public static class ZarizProbe
{
    public const string ScreenshotFile = "zariz.png", ReadyFile = "zariz.json";

    public sealed record Report(string View, string Language, byte[] Cards);

    public static int Run(string output, string view, string language)
    {
        // Any view other than "phone" gets the host's table, yet the report repeats the string as
        // it was passed.
        var phone = view == "phone";
        var facts = new DeviceFacts
        {
            Kind = phone ? DeviceKind.Handheld : DeviceKind.Desktop,
            Model = phone ? "Phone" : "Desktop",
            ScreenWidth = phone ? 450 : 1280,
            ScreenHeight = phone ? 900 : 720,
            Dpi = 160,
            Orientation = phone ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft,
            PersistentDataPath = Path.Combine(output, "device"),
        };
        using var probe = new ProbeWindow(output, "Lounge zariz probe", facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        byte[] cards = [3, 17, 8, 12, 0, 22, 5, 14, 19];
        // Only the building happens here; the returned action is kept for frame 5.
        Action step = runtime.Run(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            var controller = ProbeWindow.ShowScreens();
            return phone ? PhoneSteps(controller, cards) : HostSteps(cards);
        });

        var clock = Stopwatch.StartNew();
        const int ShotFrame = 90;
        // Ends at the shot, or earlier when 20 seconds of real time pass or the window closes; in
        // those cases no screenshot has been requested, but the report is still attempted.
        for (var frame = 0; clock.Elapsed < TimeSpan.FromSeconds(20) && !window.ShouldClose; frame++)
        {
            // Frames 0 to 4 let the built screens run before the cards arrive.
            if (frame == 5) runtime.Run(step);
            // The request goes in before Step so that this frame is the one captured, 85 frames
            // after the cards were dealt.
            if (frame == ShotFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == ShotFrame) break;
        }
        var saved = ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, new Report(view, language, cards));
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    private static Action PhoneSteps(ZelkScreenController controller, byte[] cards)
    {
        var screens = PhoneScreens.Build(controller.MainCanvas!.Transform);
        // Registered before the action runs, since the action looks the blueprint up by this key
        // and takes it to be non-null.
        ScreenBlueprints.Register(ZarizClientGameScreen.BlueprintKey, ZarizClientGameScreen.Build);
        return () =>
        {
            screens.Onboarding.CloseOnboardingScreen();
            screens.Home.SetScreenState(false);
            screens.InRoomCanvas.Enabled = true;
            screens.Main.InitializeScreen();
            screens.Main.SetGameControllerActive(true);
            screens.GameScreens.PlayerNameText!.Content = "Ana";
            ScreenBlueprints.TryGet(ZarizClientGameScreen.BlueprintKey, out var blueprint);
            var screen = EngineObject.Instantiate(blueprint!, screens.Main.GameScreenContainer!.Transform).GetComponent<ZarizClientGameScreen>()!;
            // The screen is active and set up before the updates arrive, and the cards are sent as
            // the JSON of an event, not written into the screen directly.
            screen.GameObject.SetActive(true);
            screen.SetupScreen(null);
            screen.UpdateScreen(10000, ScreenDataPayloadExtensions.ToJson(new SetClientCardsEvent(cards, cards[4], 0)));
            screen.UpdateScreen(10001, "");
        };
    }

    private static Action HostSteps(byte[] cards)
    {
        var root = new GameObject("Zariz");
        // Inactive while it is put together, so the table's parts wake only when it is complete.
        root.SetActive(false);
        var screen = ZarizHostScene.Build(root.Transform, CardsDeck.Shipped);
        root.SetActive(true);
        return () =>
        {
            // Passes a copy of the cards; they are dealt before the loop below fades them.
            screen.SetupRoundCards([.. cards]);
            foreach (var card in screen._cards) card.FadeCard(false, true);
            screen._gateAnimation!.Open = true;
            screen._currentRoundText!.Content = "Round 3 / 3";
            // The second argument lies 15 seconds before now, so a clock of 25 seconds stands at
            // 10 left instead of just starting.
            screen._clockUI!.Configure(25, (float)Time.ScaledTime - 15f);
            screen._clockUI.StartRoundClockAnimations();
        };
    }
}
