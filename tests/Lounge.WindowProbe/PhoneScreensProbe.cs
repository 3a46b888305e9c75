/*
 * Builds the phone's screens without any connection and puts them by hand into the state that the
 * view names. Run sets up terms, content and screens, lets a few frames pass, calls Arrange once,
 * and steps on until the frame to photograph. For the Look tab that frame moves back until the
 * character is there. Controls then reads the rectangles from the same, unstepped scene for the
 * report.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Platform.Localization;
using Lounge.Screens.Phone;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>
/// The phone's screens in a real portrait window, offline: the join screen ("join"), the in-room screen on the
/// leader's pad ("leader") or on the Look tab with a character in its preview ("look"), the join screen after the
/// host's room went away ("room-closed"), in the language given. Saves a screenshot and the screen rectangles of the
/// named controls.
/// </summary>
public static class PhoneScreensProbe
{
    public const string Title = "Lounge phone probe";
    public const string ReadyFile = "phone.json", ScreenshotFile = "phone.png";
    public const int Width = 450, Height = 900;

    /// <summary>
    /// The rectangle is in window pixels from the top left.
    /// </summary>
    public sealed record Control(string Name, float X, float Y, float Width, float Height, string Text);

    public sealed record Report(string View, string Language, Control[] Controls);

    public static int Run(string output, string view, string language)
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
        using var probe = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        var screens = runtime.Run(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            // Only the Look tab shows a character, so the other views go without the content
            // catalogue and its controllers.
            if (view == "look")
            {
                Lounge.Composition.LoungeComposition.ConfigureContent(runtime);
                new GameObject("loader").AddComponent<Lounge.Party.Content.AddressableAssetsController>();
                new GameObject("customization").AddComponent<Lounge.Party.Content.CustomizationController>()._config =
                    AssetLoader.Load<Lounge.Party.Configuration.CustomizationConfigurationSO>(Lounge.Party.Configuration.CustomizationConfigurationSO.AssetKey);
            }
            var controller = ScreenControllerScene.Build();
            var built = PhoneScreens.Build(controller.MainCanvas!.Transform);
            // The immediate transition spares the first frames a gradual fade.
            controller.FadeController!.FadeIn(null, immediateTransition: true);
            return built;
        });

        var clock = Stopwatch.StartNew();
        // Not a constant: the loop pushes it back while the character is missing.
        var shotFrame = 40;
        // Ends at the shot, after 20 real seconds or when the window closes. In the last two cases
        // no screenshot was asked for, yet the report is still attempted.
        for (var frame = 0; clock.Elapsed < TimeSpan.FromSeconds(20) && !window.ShouldClose; frame++)
        {
            // Three frames, 0 to 2, have been stepped before the screens are arranged.
            if (frame == 3) runtime.Run(() => Arrange(screens, view));
            // The Look tab waits for its character to load.
            if (frame == shotFrame && view == "look" && screens.Main.CharacterDisplay?.CurrentPreviewModel is null) shotFrame++;
            // Compared after the possible delay above. With no model at frame 40 the target
            // becomes 41 and this frame passes without a shot; if the model is there by frame 57,
            // frame 57 is the shot.
            if (frame == shotFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == shotFrame) break;
        }
        var report = runtime.Run(() => new Report(view, language, Controls(screens)));
        var saved = ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Closes the onboarding for every view. "join" needs nothing more, "room-closed" reports a
    /// failed leave to the home screen, and "leader" and "look" share the in-room setup, to which
    /// "look" adds its tab and character.
    /// </summary>
    private static void Arrange(PhoneScreens screens, string view)
    {
        screens.Onboarding.CloseOnboardingScreen();
        if (view == "room-closed")
        {
            screens.Home.NicknameInputField!.Text = "Bia";
            // As the lobby manager reports a room whose host is gone: the leave fails.
            screens.Home.OnLobbyExited("ABCD", false, new Lounge.Net.Eos.ZNetResult(Lounge.Net.Eos.ZNetResultType.InvalidParameters));
        }
        if (view is not ("leader" or "look")) return;
        // Does by hand what joining a room would lead to: home screen off, in-room canvas on, then
        // the main screen initialised before it is told that this player leads.
        screens.Home.SetScreenState(false);
        screens.InRoomCanvas.Enabled = true;
        screens.Main.InitializeScreen();
        screens.Main.SetIsLeader(true);
        screens.Main.LeaderDialog!.SetActive(false);
        screens.GameScreens.PlayerNameText!.Content = "Ana";
        if (view != "look") return;
        screens.Main.SetActiveMenuGroup(MobileMenuGroup.Customization);
        var display = screens.Main.CharacterDisplay!;
        // The model arrives through a callback, possibly frames later, which is why Run watches
        // the preview before taking its shot.
        Lounge.Party.Content.AddressableAssetsController.Instance!.TryLoadAsset<GameObject>("Character_Robot", (model, _) => display.ShowModelBlueprint(model));
    }

    /// <summary>
    /// Lists the same nine controls in every view, after the dialog's two texts if one is open. A
    /// control's presence here therefore does not mean that the view shows it.
    /// </summary>
    private static Control[] Controls(PhoneScreens s)
    {
        Control Of(string name, Lounge.Engine.UI.RectTransform rt)
        {
            var r = rt.GetWorldRect();
            var text = rt.GetComponentInChildren<Lounge.Engine.UI.Typography.Text>()?.Content ?? "";
            // World rectangles count up from the bottom edge, so Y is flipped against the window's
            // height: with Y 700 and height 100 in the 900-pixel window, the top is at 900 - 700 -
            // 100 = 100.
            return new Control(name, r.X, Height - r.Y - r.Height, r.Width, r.Height, text);
        }
        var dialog = ZelkScreenController.DoesInstanceExist()?.ActiveModalScreen as Lounge.UI.Dialogs.CustomDialogModalScreen;
        // The dialog counts only if it is of the custom kind and has both a title and a
        // description; otherwise nothing is added for it.
        Control[] shown = dialog is { Title: { } title, Description: { } description }
            ? [Of("DialogTitle", title.RectTransform), Of("DialogText", description.RectTransform)]
            : [];
        return
        [
            .. shown,
            Of("Notice", s.Home.NoticeLabel!.RectTransform),
            Of("Join", s.Home.JoinGameButton!.RectTransform),
            Of("ScanQr", s.Home.OpenQrReaderButton!.RectTransform),
            Of("Nickname", s.Home.NicknameInputField!.RectTransform),
            Of("RoomCode", s.Home.GameCodeInputField!.RectTransform),
            Of("PadUp", s.Leader.Transform.Find("Pad/Up")!.GetComponent<Lounge.Engine.UI.RectTransform>()!),
            Of("PadOk", s.Leader.Transform.Find("Pad/Ok")!.GetComponent<Lounge.Engine.UI.RectTransform>()!),
            Of("TabLeader", s.Main.LeaderToggle!.RectTransform),
            Of("CharacterPreview", (Lounge.Engine.UI.RectTransform)s.Customization.Transform.Parent!.Find("CharacterPreview")!),
        ];
    }
}
