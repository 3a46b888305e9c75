/*
 * Checks how a device's kind and screen decide its type, and what follows from that type: its role
 * as host or client, its orientation and the objects it shows. Each case starts from made-up
 * device facts. The detector tests need only a bare DeviceRuntime, while the start-up and object
 * tests use a harness and step frames so that components get to initialise. Calls that depend on
 * the device go through Run, because the detector and the Instance properties take no device
 * argument.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.Players;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.Players;

public sealed class DeviceRoleTests
{
    /// <summary>
    /// Builds the facts for one case. Orientation defaults to AutoRotation for the tests that do
    /// not look at it.
    /// </summary>
    private static DeviceFacts Facts(DeviceKind kind, int width, int height, float dpi, ScreenOrientation orientation = ScreenOrientation.AutoRotation) =>
        new() { Kind = kind, ScreenWidth = width, ScreenHeight = height, Dpi = dpi, Orientation = orientation };

    /// <summary>
    /// Desktop and Console are settled by the kind alone, while Handheld and Unknown go by the
    /// screen. A tablet needs both a ratio of long to short side below 2.0 and a diagonal above 6.5
    /// inches, so the rows lying exactly on either limit are phones. For example, 1560 by 2080 has
    /// a diagonal of 2600 pixels, and 2600 / 400 dpi = 6.5.
    /// </summary>
    [Theory]
    [InlineData(DeviceKind.Handheld, 1920, 1080, 160f, DeviceTypeExtended.Mobile_Tablet)] // ratio 1.78, 13.77 in
    [InlineData(DeviceKind.Handheld, 2400, 1080, 400f, DeviceTypeExtended.Mobile_Phone)] // ratio 2.22
    [InlineData(DeviceKind.Handheld, 2000, 1000, 100f, DeviceTypeExtended.Mobile_Phone)] // ratio exactly 2.0, 22 in
    [InlineData(DeviceKind.Handheld, 1560, 2080, 400f, DeviceTypeExtended.Mobile_Phone)] // diagonal exactly 6.5 in
    [InlineData(DeviceKind.Handheld, 1280, 800, 240f, DeviceTypeExtended.Mobile_Phone)] // ratio 1.6, 6.29 in
    [InlineData(DeviceKind.Handheld, 1280, 800, 0f, DeviceTypeExtended.Mobile_Tablet)] // 0 dpi: infinite diagonal
    [InlineData(DeviceKind.Handheld, 1080, 2400, 0f, DeviceTypeExtended.Mobile_Phone)] // 0 dpi, ratio 2.22
    [InlineData(DeviceKind.Handheld, 450, 900, 160f, DeviceTypeExtended.Mobile_Phone)] // the app's --phone window
    [InlineData(DeviceKind.Unknown, 2048, 1536, 264f, DeviceTypeExtended.Mobile_Tablet)]
    [InlineData(DeviceKind.Desktop, 450, 900, 160f, DeviceTypeExtended.Desktop)]
    [InlineData(DeviceKind.Desktop, 1280, 720, 0f, DeviceTypeExtended.Desktop)]
    [InlineData(DeviceKind.Console, 1080, 2400, 400f, DeviceTypeExtended.Console)]
    public void The_device_type_comes_from_the_kind_then_the_screen(DeviceKind kind, int width, int height, float dpi, DeviceTypeExtended expected)
    {
        using var runtime = new DeviceRuntime(new DeviceOptions { Facts = Facts(kind, width, height, dpi) });

        Assert.Equal(expected, runtime.Run(DeviceTypeDetector.GetDeviceType));
    }

    /// <summary>
    /// The diagonal is the square root of width² + height², divided by dpi. For 600 by 250 that is
    /// 650 pixels, and 650 / 100 = 6.5. The comparison is made to two decimals because the other
    /// two rows are rounded.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 160f, 13.77f)]
    [InlineData(1280, 800, 240f, 6.29f)]
    [InlineData(600, 250, 100f, 6.5f)]
    public void The_diagonal_is_in_inches(int width, int height, float dpi, float inches)
    {
        using var runtime = new DeviceRuntime(new DeviceOptions { Facts = Facts(DeviceKind.Handheld, width, height, dpi) });

        Assert.Equal(inches, runtime.Run(DeviceTypeDetector.GetDeviceDiagonalSizeInInches), 2);
    }

    /// <summary>
    /// Only the phone row becomes a client. The tablet row, 1920 by 1080 at 160 dpi, takes the host
    /// role with the desktop controller, yet its orientation is still forced to LandscapeLeft.
    /// Desktop and Console keep the orientation they had before.
    /// </summary>
    [Theory]
    [InlineData(DeviceKind.Handheld, 1080, 2400, 400f, ScreenOrientation.LandscapeLeft, "client", "MobileGameController", "Phone_GSM", ScreenOrientation.Portrait)]
    [InlineData(DeviceKind.Handheld, 1920, 1080, 160f, ScreenOrientation.Portrait, "host", "DesktopGameController", "Host_GSM", ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceKind.Desktop, 1280, 720, 96f, ScreenOrientation.LandscapeRight, "host", "DesktopGameController", "Host_GSM", ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceKind.Console, 1920, 1080, 0f, ScreenOrientation.Portrait, "host", "DesktopGameController", "Host_GSM", ScreenOrientation.Portrait)]
    public void Start_up_activates_the_game_controller_of_the_role(DeviceKind kind, int width, int height, float dpi, ScreenOrientation before,
        string mode, string controller, string machine, ScreenOrientation after)
    {
        using var harness = new DeviceHarness(seed: 161);
        var d = harness.AddDevice("d", Facts(kind, width, height, dpi, before));
        // Start builds the game on the device, and the three frames after it let the initialiser
        // choose the role by itself. No test code calls Init here.
        LoungeComposition.Start(d.Runtime);

        harness.RunFrames(3);

        d.Run(() =>
        {
            var game = GameController.Instance!;
            Assert.Equal(controller, game.GameObject.Name);
            Assert.Equal(machine, game.GameStateMachine!.Name);
            var initializer = GameInitializerController.Instance!;
            // The controller of the opposite role. Instance above shows which one is running, and
            // this shows that the other was left switched off.
            var other = mode == "host" ? initializer._mobileGameController! : initializer._desktopGameController!;
            Assert.False(other.GameObject.ActiveSelf);
            Assert.Equal(after, Screen.Orientation);
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
            Assert.Equal(6, LocalSettingsController.Instance!.MusicVolume);
        });
        var type = d.Run(DeviceTypeDetector.GetDeviceType);
        Assert.True(d.Log.Contains($"[GameInitializerController.Init] Device Type: {type}"));
        // One single log entry must carry the event name, the parameter name and the mode.
        // Separate entries that each hold a part would not pass.
        Assert.Contains(d.Log.Entries, e => e.Message.StartsWith("[MOCK_ANALYTICS] TrackDesignEvent(eventName:start_game_mode)", StringComparison.Ordinal)
            && e.Message.Contains("game_mode", StringComparison.Ordinal) && e.Message.Contains(mode, StringComparison.Ordinal));
        Assert.True(d.Log.Contains($"[MOCK_ANALYTICS] SetUserProperty(propertyName:game_mode, value:{mode})"));
        Assert.True(d.Log.Contains(LocalSettingsController.LoadedLog));
        Assert.True(d.Log.Contains(GameController.InitializedLog));
        d.AssertNoErrors();
    }

    [Fact]
    public void NotSet_is_refused_and_leaves_both_game_controllers_inactive()
    {
        using var harness = new DeviceHarness(seed: 162);
        var d = harness.AddDevice("d", Facts(DeviceKind.Handheld, 1080, 2400, 400f, ScreenOrientation.LandscapeLeft));
        // Automatic initialisation is turned off before the first frame. Otherwise that frame
        // would already choose the role, and the NotSet call below would no longer be the first.
        // The search includes inactive objects so that the initialiser is found whatever its
        // state.
        LoungeComposition.Start(d.Runtime, root => root.GetComponentInChildren<GameInitializerController>(includeInactive: true)!.initializeOnStart = false);
        harness.Frame();

        d.Run(() =>
        {
            var initializer = GameInitializerController.Instance!;
            initializer.Init(DeviceTypeExtended.NotSet);
            Assert.False(initializer._desktopGameController!.GameObject.ActiveSelf);
            Assert.False(initializer._mobileGameController!.GameObject.ActiveSelf);
            // A phone would have been turned to Portrait, so the unchanged LandscapeLeft and sleep
            // timeout show that the refusal comes before any screen setting is touched.
            Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
            Assert.NotEqual(Screen.NeverSleep, Screen.SleepTimeout);

            // The role is chosen once: a later call changes nothing.
            initializer.Init();
            initializer.Init(DeviceTypeExtended.Desktop);
            // The refused NotSet did not use up the single choice: Init() without an argument
            // still worked out Mobile_Phone from the facts (ratio 2.22). The Desktop request after
            // it only logged the warning checked below.
            Assert.True(initializer._mobileGameController.GameObject.ActiveSelf);
            Assert.False(initializer._desktopGameController.GameObject.ActiveSelf);
        });
        Assert.True(d.Log.Contains(GameInitializerController.NotSetError, LogLevel.Error));
        Assert.True(d.Log.Contains("The device's role is already chosen; it stays Mobile_Phone.", LogLevel.Warning));
    }

    /// <summary>
    /// The returned flag says whether the orientation was changed. Phones want Portrait and tablets
    /// LandscapeLeft; Desktop and Console have no wanted orientation, so they report false and keep
    /// what they had.
    /// </summary>
    [Theory]
    [InlineData(DeviceTypeExtended.Mobile_Phone, ScreenOrientation.Portrait, ScreenOrientation.Portrait, false)]
    [InlineData(DeviceTypeExtended.Mobile_Phone, ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait, true)]
    [InlineData(DeviceTypeExtended.Mobile_Tablet, ScreenOrientation.Portrait, ScreenOrientation.LandscapeLeft, true)]
    [InlineData(DeviceTypeExtended.Mobile_Tablet, ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft, false)]
    [InlineData(DeviceTypeExtended.Desktop, ScreenOrientation.Portrait, ScreenOrientation.Portrait, false)]
    [InlineData(DeviceTypeExtended.Console, ScreenOrientation.LandscapeRight, ScreenOrientation.LandscapeRight, false)]
    public void The_orientation_is_written_only_when_it_differs(DeviceTypeExtended type, ScreenOrientation before, ScreenOrientation after, bool written)
    {
        // The facts describe a phone in every row. The tablet and desktop rows therefore also show
        // that the type passed in decides, not the type the detector would find.
        using var runtime = new DeviceRuntime(new DeviceOptions { Facts = Facts(DeviceKind.Handheld, 1080, 2400, 400f, before) });

        Assert.Equal(written, runtime.Run(() => DeviceTypeDetector.SetMobileOrientationBasedOnDeviceType(type)));
        Assert.Equal(after, runtime.Facts.Orientation);
    }

    /// <summary>
    /// Both phones and tablets count as mobile here. At 160 dpi the 1920 by 1080 handheld is a
    /// tablet, which shows the mobile objects although it plays the host role at start-up.
    /// </summary>
    [Theory]
    [InlineData(DeviceKind.Handheld, 1080, 2400, true)]
    [InlineData(DeviceKind.Handheld, 1920, 1080, true)]
    [InlineData(DeviceKind.Desktop, 1920, 1080, false)]
    public void Device_specific_objects_show_by_the_device_type(DeviceKind kind, int width, int height, bool mobile)
    {
        using var harness = new DeviceHarness(seed: 163);
        var d = harness.AddDevice("d", Facts(kind, width, height, 160f));
        var (desk, phone) = d.Run(() =>
        {
            var desk = new GameObject("desk");
            var phone = new GameObject("phone");
            // The objects start in the desktop arrangement, so the two handheld rows must switch
            // both of them, while the desktop row must leave both alone.
            phone.SetActive(false);
            var switcher = new GameObject("switch").AddComponent<DeviceTypeSpecificObjects>();
            // Each list holds a null entry, one after and one before the real object. A null must
            // be skipped without stopping the rest of the list from being handled.
            switcher.desktopObjects = [desk, null];
            switcher.mobileObjects = [null, phone];
            return (desk, phone);
        });

        harness.Frame();

        // Comparing the pair checks both objects at once: exactly one of them is active in each
        // row.
        Assert.Equal((!mobile, mobile), (desk.ActiveSelf, phone.ActiveSelf));
    }
}
