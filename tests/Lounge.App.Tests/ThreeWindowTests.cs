using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Platform.Qr;
using Lounge.UI.Theme;
namespace Lounge.App.Tests;

/// <summary>
/// A host window and two phone windows of the app, each its own process with its own data folder, on loopback: one
/// phone joins by typing its nickname and the room code, the other by filming the host's QR code (cut from the
/// host's screenshot) with the camera stand-in; the host lists both, the first as leader, and the leader's pad
/// pages through the host's onboarding and then moves the host's menu focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ThreeWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // The first two cards of the host's player list, bottom left.
    private static readonly Rect FirstCard = new(16, 556, 100, 138), SecondCard = new(122, 556, 100, 138);

    // Around the host's second home button (How to play), where its focus outline is drawn, below the reach of
    // Play's outline.
    private static readonly Rect HowToPlayFocus = new(36, 209, 410, 50);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Two_phones_join_by_code_and_by_qr_and_the_leaders_pad_answers_the_host()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        var common = PartyWindows.CommonArguments();

        using var host = new AppWindow("Lounge", _folder["host"], common, environment);
        var code = PartyWindows.WaitForLobbyCode(host, Patience);
        var qrPicture = _folder["host-qr.bmp"];
        CutQrCode(host, code, qrPicture);

        using var first = new AppWindow("Lounge - phone 1", _folder["phone1"], ["--phone", "--phone-slot", "1", .. common], environment);
        using var second = new AppWindow("Lounge - phone 2", _folder["phone2"], ["--phone", "--phone-slot", "2", "--camera", qrPicture, .. common], environment);
        first.Move(0, 0);
        second.Move(450, 0);
        foreach (var phone in new[] { first, second })
        {
            phone.WaitForLog(@"\[App\] The window is shown after", Patience);
            PartyWindows.PassOnboarding(phone, Patience);
        }

        PartyWindows.EnterNickname(first, "Alice");
        PartyWindows.JoinByCode(first, code);
        host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id 0\b", Patience);

        PartyWindows.EnterNickname(second, "Bruno");
        second.Click(PartyWindows.ScanButton.X, PartyWindows.ScanButton.Y);
        host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id 1\b", Patience);
        host.WaitForLog(@"Connection 1 changed data: Name$", Patience);

        Assert.Contains("SetLeaderStatus: True. ConnectionId: 0", host.Log);
        Assert.DoesNotContain("SetLeaderStatus: True. ConnectionId: 1", host.Log);
        first.WaitForLog(@"\[ClientMiniGameController\.SetLeaderStatus\] Leader Status: True", Patience);

        // The host's onboarding (a new device) still dims the list until the leader pages through it with the pad's OK.
        first.Click(PartyWindows.LeaderNoticeOk.X, PartyWindows.LeaderNoticeOk.Y);
        var dimmed = host.Screenshot(_folder["host-dimmed.png"]);
        Assert.True(Pixels.Count(dimmed, SecondCard, Palette.Panel, 8) < 500, "the host's onboarding closed before the leader's pad was pressed");
        PartyWindows.PageThroughHostOnboarding(first);
        var shots = new Screenshots(_folder.Path);
        var menu = shots.Save(host, "host-menu.png", shot => Pixels.Count(shot, SecondCard, Palette.Panel, 8) > 3000, "the player list undimmed", Patience);
        AssertPlayerList(menu);

        // The closed modal gave the focus back to the home menu: the pad's Down (its key) moves it from Play on.
        Assert.True(Pixels.Count(menu, HowToPlayFocus, Palette.Accent, 24) < 200, "the second home button is focused before the leader moved");
        first.Input("keydown", "Down", "sleep", "0.25", "keyup", "Down", "sleep", "0.15");
        shots.Save(host, "host-moved.png", shot => Pixels.Count(shot, HowToPlayFocus, Palette.Accent, 24) > 600, "the focus on the second home button", Patience);
    }

    /// <summary>Two cards in the host's player list, a leader's star on the first only.</summary>
    private static void AssertPlayerList(PngImage shot)
    {
        Assert.True(Pixels.Count(shot, SecondCard, Palette.Panel, 8) > 3000, "the host's player list has no second card");
        var star = Pixels.Count(shot, StarCorner(FirstCard), Palette.Warning, 30);
        Assert.True(star > 30, $"no leader's star on the first card ({star} pixels)");
        Assert.True(Pixels.Count(shot, StarCorner(SecondCard), Palette.Warning, 30) < star / 4, "the second card has a leader's star");
    }

    /// <summary>A card's top right corner, beside its round icon, where the leader's star is drawn.</summary>
    private static Rect StarCorner(Rect card) => new(card.X + 78, card.Y + 2, 20, 18);

    /// <summary>The host's screenshot until its onboarding's QR code decodes; that code, cut out, saved as a bitmap.</summary>
    private void CutQrCode(AppWindow host, string code, string path)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var shot = host.Screenshot(_folder["host-welcome.png"]);
            // The modal's QR code is the white square on the right half; the text on its left is white too.
            var right = new Rect(shot.Width / 2, 0, shot.Width / 2, shot.Height);
            if (Pixels.Ink(shot, right, Color.White) is { Width: > 100, Height: > 100 } white)
            {
                var area = new Rect(white.X - 16, white.Y - 16, white.Width + 32, white.Height + 32);
                var pixels = Pixels.Crop(shot, area);
                if (new QrDecoder().Decode(pixels, (int)area.Width, (int)area.Height) is { } text)
                {
                    Assert.Contains(code, text);
                    File.WriteAllBytes(path, Bitmap((int)area.Width, (int)area.Height, pixels));
                    return;
                }
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The host's QR code never decoded from its screenshot.");
            Thread.Sleep(200);
        }
    }

    /// <summary>A 24-bit bottom-up BMP of the pixels.</summary>
    private static byte[] Bitmap(int width, int height, Color[] pixels)
    {
        var row = (width * 3 + 3) & ~3;
        var bytes = new byte[54 + row * height];
        void Int(int at, int value) => BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        (bytes[0], bytes[1]) = ((byte)'B', (byte)'M');
        Int(2, bytes.Length);
        Int(10, 54);
        Int(14, 40);
        Int(18, width);
        Int(22, height);
        (bytes[26], bytes[28]) = (1, 24);
        Int(34, row * height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = pixels[(height - 1 - y) * width + x];
                var at = 54 + y * row + x * 3;
                (bytes[at], bytes[at + 1], bytes[at + 2]) = (p.B, p.G, p.R);
            }
        return bytes;
    }
}
