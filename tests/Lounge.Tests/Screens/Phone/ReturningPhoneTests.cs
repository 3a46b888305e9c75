/*
 * Plays two runs of one phone against a single host and checks that the second run picks up what
 * the first one stored. StartPhone gives both runs the same data folder, preferences file and
 * identity, and that is what makes them one device. The test joins by code as "Lina", stops that
 * run and waits until the host's player list is empty. Only then does it start the phone again and
 * join by code, QR picture or link. The host's list, read through Names, is the evidence for each
 * join.
 */
using Lounge.Engine;
using Lounge.Platform.Camera;
using Lounge.Screens;
using Lounge.Screens.Phone;
using Lounge.Services.Links;
using Lounge.TestSupport;
using Lounge.Tests.Screens.Host;

namespace Lounge.Tests.Screens.Phone;

/// <summary>
/// xUnit runs the theory once per JoinWay, and each run has its own temporary folder and rig.
/// </summary>
public sealed class ReturningPhoneTests
{
    /// <summary>
    /// How the second run joins; the first run types the code in all three cases. The numeric value
    /// also goes into the rig's seed, giving 2450, 2451 and 2452.
    /// </summary>
    public enum JoinWay
    {
        Code,
        QrPicture,
        Link,
    }

    /// <summary>
    /// Call it twice with the same folder to get a restart of one phone. It returns once the phone
    /// scene exists and three more seconds have passed on the manual clock.
    /// </summary>
    private static TestDevice StartPhone(ScreensRig rig, string folder)
    {
        var facts = DeviceFactsPresets.Phone();
        facts.PersistentDataPath = Path.Combine(folder, "device");
        // The identity is passed explicitly and matches in both runs, so the second run shares the
        // first one's account.
        var phone = rig.Start("phone", facts, prefsFile: Path.Combine(folder, "prefs.json"), uniqueId: "returning-phone");
        rig.RunUntil(() => phone.Run(() => PhoneScreens.Current) is not null, "the phone scene", maxFrames: 900);
        rig.Harness.AdvanceSeconds(3);
        return phone;
    }

    /// <summary>
    /// A first run names the player and joins a room; the phone app then starts again on the same data folder, and
    /// its join screen shows the stored nickname, takes taps and joins by the way given.
    /// </summary>
    [Theory]
    [InlineData(JoinWay.Code)]
    [InlineData(JoinWay.QrPicture)]
    [InlineData(JoinWay.Link)]
    public void A_phone_started_again_shows_the_join_form_with_its_nickname_and_joins(JoinWay way)
    {
        // The folder lies outside the rig's own root and holds the device data, the preferences
        // and, for the QR case, the camera pictures.
        var folder = Directory.CreateTempSubdirectory("lounge-returning-phone").FullName;
        try
        {
            using var rig = new ScreensRig(seed: 2450 + (int)way);
            var host = MainMenuTests.HostAtHome(rig);
            var code = host.Run(() => Lounge.Net.Eos.ZNetLobbyManagerEOS.Instance!.LobbyId)!;

            var first = StartPhone(rig, folder);
            var s1 = first.Run(() => PhoneScreens.Current!);
            first.Run(() => s1.Onboarding.OnButton_FinishPressed());
            PhoneRig.Type(rig.Harness, first, s1.Home.NicknameInputField!, "Lina");
            PhoneRig.Type(rig.Harness, first, s1.Home.GameCodeInputField!, code);
            PhoneRig.Click(rig.Harness, first, s1.Home.JoinGameButton!.RectTransform);
            rig.RunUntil(() => host.Run(() => Names().Contains("Lina")), "Lina in the room", maxFrames: 900);
            rig.Harness.Stop(first);
            // Without this wait, the later check for "Lina" could be met by the player the first
            // run left behind.
            rig.RunUntil(() => host.Run(() => Names().Length == 0), "the first run's player gone", maxFrames: 900);

            var phone = StartPhone(rig, folder);
            var s = phone.Run(() => PhoneScreens.Current!);
            // Onboarding was finished in the first run, so the second must open directly on the
            // join form.
            Assert.False(phone.Run(() => s.Onboarding.ScreenIsVisible));
            // Visible is not enough: the canvas group must also be interactable and block
            // raycasts, or taps would not reach the form.
            Assert.Equal((1f, true, true), phone.Run(() => (s.Home.HomeScreenMainCanvasGroup!.Alpha, s.Home.HomeScreenMainCanvasGroup.Interactable, s.Home.HomeScreenMainCanvasGroup.BlocksRaycasts)));
            Assert.Equal("Lina", phone.Run(() => s.Home.NicknameInputField!.Text));
            Assert.True(phone.Run(() => s.Home.OpenQrReaderButton!.Interactable));

            switch (way)
            {
                case JoinWay.Code:
                    PhoneRig.Type(rig.Harness, phone, s.Home.GameCodeInputField!, code);
                    Assert.True(phone.Run(() => s.Home.JoinGameButton!.Interactable));
                    PhoneRig.Click(rig.Harness, phone, s.Home.JoinGameButton!.RectTransform);
                    break;
                case JoinWay.QrPicture:
                    var camera = Directory.CreateDirectory(Path.Combine(folder, "camera")).FullName;
                    QrScannerTests.WriteQrPicture(Path.Combine(camera, "qr.bmp"), host.Run(() => QrCodeUtils.GetLobbyCodeText(code)));
                    phone.Run(() =>
                    {
                        CameraPlatform.Install(new ImageCameraSystem(camera));
                        CameraPlatform.Install(new FixedPermissionRequester(PermissionAnswer.Granted));
                    });
                    PhoneRig.Click(rig.Harness, phone, s.Home.OpenQrReaderButton!.RectTransform);
                    PhoneRig.RunUntilDecoded(rig.Harness, () => host.Run(() => Names().Contains("Lina")), "the returning Lina in the room by the QR code");
                    break;
                case JoinWay.Link:
                    phone.Run(() => ADeepLinkController.Instance!.SetDeepLinkUrl($"https://play.example/join?lobby={code}", parseParameters: true));
                    break;
            }
            rig.RunUntil(() => host.Run(() => Names().Contains("Lina")), "the returning Lina in the room", maxFrames: 900);
            Assert.False(phone.Run(() => s.Home.ScreenIsVisible));
            phone.AssertNoErrors();
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before this delete runs,
            // also when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads the controller through its static instance, so callers wrap it in host.Run to get the
    /// host's list.
    /// </summary>
    private static string[] Names() =>
        Lounge.Party.Players.NetworkPlayersController.Instance!.PlayersData.Values.Select(p => p.PlayerName).ToArray();
}
