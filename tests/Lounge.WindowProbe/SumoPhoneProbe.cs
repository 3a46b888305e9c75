/*
 * Shows the sumo phone controller in a portrait window, fills it with a fixed round state and
 * records how it looks. The setup comes in two parts: the first runtime.Run builds the terms, the
 * screens and the blueprint, and returns an action that opens the controller a few frames later.
 * That action stores the screen in a local variable, which Controls reads once the loop has ended.
 * The screenshot is taken on the loop's last frame, so the reported rectangles describe the same
 * state as the picture.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Phone;
using Lounge.Party.Content;
using Lounge.Platform.Localization;
using Lounge.Screens.Phone;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>
/// Sumo's phone controller in a real portrait window, offline, as in a round: the dash ready and half charged, a
/// power-up held with its icon, in the language given. Saves a screenshot and the rectangles of the named controls.
/// </summary>
public static class SumoPhoneProbe
{
    public const string ReadyFile = "sumo-phone.json", ScreenshotFile = "sumo-phone.png";
    /// <summary>
    /// Height is both the device's screen height and the base for flipping rectangles in Controls,
    /// so the two must stay equal.
    /// </summary>
    public const int Width = 450, Height = 900;

    public static int Run(string output, string language)
    {
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Handheld,
            Model = "Phone",
            ScreenWidth = Width,
            ScreenHeight = Height,
            Dpi = 160,
            Orientation = ScreenOrientation.Portrait,
            PersistentDataPath = Path.Combine(output, "device"),
        };
        using var probe = new ProbeWindow(output, "Lounge sumo phone probe", facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        SumoClientJoystickScreen? screen = null;
        // The outer part runs at once; the returned action waits for frame 5, after five steps
        // (frames 0 to 4) have run on the built screens. The blueprint has to be registered here
        // because the action looks it up by the same key.
        var step = runtime.Run<Action>(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            var controller = ProbeWindow.ShowScreens();
            var screens = PhoneScreens.Build(controller.MainCanvas!.Transform);
            ScreenBlueprints.Register(SumoClientJoystickScreen.BlueprintKey, SumoClientJoystickScreen.Build);
            return () =>
            {
                screens.Onboarding.CloseOnboardingScreen();
                screens.Home.SetScreenState(false);
                screens.InRoomCanvas.Enabled = true;
                screens.Main.InitializeScreen();
                screens.Main.SetGameControllerActive(true);
                screens.GameScreens.PlayerNameText!.Content = "Ana";
                ScreenBlueprints.TryGet(SumoClientJoystickScreen.BlueprintKey, out var blueprint);
                screen = EngineObject.Instantiate(blueprint!, screens.Main.GameScreenContainer!.Transform).GetComponent<SumoClientJoystickScreen>()!;
                screen.GameObject.SetActive(true);
                screen.SetupScreen("{\"cd\":2.0,\"ch\":1.0}");
                screen.UpdateScreen((int)SumoEventsEnum.SetDashAvailableStatus, "{\"b\":true}");
                screen.UpdateScreen((int)SumoEventsEnum.SetPowerUpAvailableStatus, "{\"pu\":null,\"ac\":true}");
                screen._powerUpButtonIcon!.Sprite = Sprite.Create(IconArt.DrawSymbol(IconSymbol.Star, Color.White, Color.Black, 128));
                // Written straight to the image after the setup and update calls, so none of them
                // can overwrite it before the next step.
                screen._dashButtonFill!.FillAmount = 0.6f;
            };
        });

        var clock = Stopwatch.StartNew();
        const int ShotFrame = 60;
        // The controller opens before the step of frame 5 and the shot is frame 60, so it has been
        // through 56 steps by then. The loop also ends after 20 seconds or when the window closes.
        for (var frame = 0; clock.Elapsed < TimeSpan.FromSeconds(20) && !window.ShouldClose; frame++)
        {
            if (frame == 5) runtime.Run(step);
            // Requested before the step, so that this frame's step is the one captured.
            if (frame == ShotFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == ShotFrame) break;
        }
        var report = runtime.Run(() => new PhoneScreensProbe.Report("sumo", language, Controls(screen!)));
        var saved = ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    private static PhoneScreensProbe.Control[] Controls(SumoClientJoystickScreen screen)
    {
        PhoneScreensProbe.Control Of(string name, Transform transform)
        {
            var rt = (RectTransform)transform;
            var r = rt.GetWorldRect();
            var text = rt.GetComponentInChildren<Lounge.Engine.UI.Typography.Text>()?.Content ?? "";
            // World rectangles measure y from the bottom and the report from the top: a control
            // with Y 100 and height 50 gets 900 - 100 - 50 = 750.
            return new PhoneScreensProbe.Control(name, r.X, Height - r.Y - r.Height, r.Width, r.Height, text);
        }
        return
        [
            Of("Dash", screen._dashButton!.Transform),
            Of("PowerUp", screen._powerUpButton!.Transform),
            Of("PowerUpIcon", screen._powerUpButtonIcon!.Transform),
            Of("Joystick", screen.Transform.Find("Controller/Joystick")!),
            Of("Hint", screen.Transform.Find("Controller/Hint")!),
        ];
    }
}
