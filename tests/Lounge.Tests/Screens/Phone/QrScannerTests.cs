/*
 * Tests the phone's QR scanner from the camera picture to the room join, along with the scanner's
 * own calculations. The end-to-end tests write a QR code as a bitmap, install a camera that reads
 * it and a fixed permission answer, then open the scanner and wait in real time, because decoding
 * happens on a worker thread. Two small in-memory cameras replace the bitmap where frame size or
 * timing matters. The remaining tests call the scanner's static helpers directly with plain
 * numbers and need no phone.
 */
using Lounge.Engine;
using Lounge.Platform.Camera;
using Lounge.Platform.Qr;
using Lounge.Screens.Phone;

namespace Lounge.Tests.Screens.Phone;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class QrScannerTests
{
    /// <summary>A 24-bit BMP of the text's QR code (white border), which the image camera reads.</summary>
    internal static void WriteQrPicture(string path, string text, int size = 360)
    {
        var rgba = QrEncoder.Encode(text).ToRgbaFitted(size, size, quietZone: 4);
        // BMP rows are padded to a multiple of four bytes: 360 pixels give 1080 bytes and need no
        // padding, while 361 would give 1083, rounded up to 1084.
        var rowBytes = (size * 3 + 3) / 4 * 4;
        using var w = new BinaryWriter(File.Create(path));
        // The 14-byte file header holds the signature, the total size, a reserved field and the
        // offset of the pixels, 54, which is this header plus the 40-byte one that follows.
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(54 + rowBytes * size); w.Write(0); w.Write(54);
        // The casts to short matter: plane count and bit depth are two-byte fields, and a plain
        // int would shift all that follows. The size is in pixels, and the zero after the bit
        // depth means uncompressed.
        w.Write(40); w.Write(size); w.Write(size); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(rowBytes * size); w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        // A positive height in the header means the bottom row is stored first, so the rows are
        // written in reverse.
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // BMP stores blue, green, red, so the RGBA bytes are picked in reverse and alpha
                // is dropped.
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]);
            }
            for (var p = size * 3; p < rowBytes; p++) w.Write((byte)0);
        }
    }

    /// <summary>
    /// Builds a rig and a phone that is ready to scan, with the nickname already typed so that a
    /// scanned code can lead straight to a join. The text comes from a function because the room's
    /// code exists only once the rig is built. The caller owns the returned rig and must dispose
    /// it.
    /// </summary>
    private static (PhoneRig rig, RoomDevice phone, FixedPermissionRequester permission) Phone(int seed, Func<PhoneRig, string> qrText, PermissionAnswer answer = PermissionAnswer.Granted)
    {
        var rig = new PhoneRig(seed);
        var folder = Directory.CreateDirectory(Path.Combine(rig.Harness.RootFolder, "camera")).FullName;
        WriteQrPicture(Path.Combine(folder, "qr.bmp"), qrText(rig));
        var phone = rig.AddPhone();
        var permission = new FixedPermissionRequester(answer);
        // Installed inside the phone's own run, and before any test opens the scanner.
        phone.Run(() =>
        {
            CameraPlatform.Install(new ImageCameraSystem(folder));
            CameraPlatform.Install(permission);
        });
        rig.FinishOnboarding(phone);
        rig.Type(phone, phone.Screens!.Home.NicknameInputField!, "Caio");
        return (rig, phone, permission);
    }

    [Fact]
    public void The_scanner_reads_the_hosts_room_link_from_the_camera_and_the_phone_joins()
    {
        var (rig, phone, permission) = Phone(2201, r => $"https://play.example/join?lobby={r.Code}");
        using var _ = rig;
        var home = phone.Screens!.Home;
        rig.Click(phone, home.OpenQrReaderButton!.RectTransform);
        // Waits on the host's registry rather than on the phone, so it ends only when the whole
        // path has worked: decode, code extraction, connection and registration.
        rig.RunUntilDecoded(() => rig.Host.Run(() => rig.Host.Registry.PlayersData.Values.Any(p => p.PlayerName == "Caio")), "Caio joined by QR code");
        Assert.Equal(1, permission.Requests);
        Assert.Equal(rig.Code, phone.Run(() => home.GameCodeInputField!.Text));
        Assert.False(phone.Run(() => phone.Screens.Scanner.ScreenIsVisible));
        // The camera gets three more frames to stop after the screen has hidden.
        rig.Harness.RunFrames(3);
        Assert.False(phone.Run(() => phone.Screens.Scanner.IsCameraRunning));
        Assert.True(phone.Device.Log.Contains(string.Format(QrCodeMobileScreen.DecodedLog, $"\"https://play.example/join?lobby={rig.Code}\"")));
    }

    [Fact]
    public void A_refused_camera_shows_no_scanner_and_a_code_less_picture_is_refused_with_a_notice_and_no_join()
    {
        // The picture is a valid QR code whose link carries no room code, so the first half tests
        // the permission and the second half the content.
        var (rig, phone, permission) = Phone(2202, _ => "https://example.com/not-a-room", PermissionAnswer.Denied);
        using var _ = rig;
        var s = phone.Screens!;
        rig.Click(phone, s.Home.OpenQrReaderButton!.RectTransform);
        rig.Harness.RunFrames(5);
        Assert.Equal(1, permission.Requests);
        Assert.False(phone.Run(() => s.Scanner.ScreenIsVisible));
        Assert.True(phone.Device.Log.Contains(DeviceAuthorizationHelper.NotAuthorizedWarning));

        // The same requester now answers differently, so the second click gets past the permission
        // and reaches the camera.
        permission.Answer = PermissionAnswer.Granted;
        rig.Click(phone, s.Home.OpenQrReaderButton!.RectTransform);
        rig.RunUntilDecoded(() => phone.Run(() => s.Home.NoticeLabel!.Content.Length > 0), "the refusal notice");
        Assert.Equal("That QR code holds no room code. Scan the code on the big screen.", phone.Run(() => s.Home.NoticeLabel!.Content));
        Assert.False(phone.Run(() => s.Scanner.ScreenIsVisible));
        // Thirty frames give a wrongly started join time to show before both the phone and the
        // host are checked for one.
        rig.Harness.RunFrames(30);
        Assert.False(phone.Run(() => Lounge.Net.ZNetNetworkController.IsClient));
        Assert.Empty(rig.Host.Run(() => rig.Host.Registry.PlayersData.Values.ToArray()));
    }

    /// <summary>
    /// The first text tries to start a forged log line after a line feed; the second mixes a
    /// right-to-left override, a carriage return and an escape sequence. The expected strings hold
    /// the escapes as visible characters, a backslash followed by a letter or code.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/join?x=1\n[  9.000] INFO [App] forged", "\\n[  9.000] INFO [App] forged")]
    [InlineData("AB\u202ECD\r\u001b[2J", "AB\\u202eCD\\r\\u001b[2J")]
    public void A_scanned_text_is_logged_on_one_line_escaped(string qrText, string escaped)
    {
        var (rig, phone, _) = Phone(2204 + qrText.Length, _ => qrText);
        using var _ = rig;
        rig.Click(phone, phone.Screens!.Home.OpenQrReaderButton!.RectTransform);
        // The log constant is a format string, so the part before its first brace is the fixed
        // prefix that identifies the entry.
        var decoded = QrCodeMobileScreen.DecodedLog[..QrCodeMobileScreen.DecodedLog.IndexOf('{', StringComparison.Ordinal)];
        rig.RunUntilDecoded(() => phone.Device.Log.Entries.Any(e => e.Message.StartsWith(decoded, StringComparison.Ordinal)), "the decoded text logged");
        // Also fails if the text was logged more than once.
        var line = Assert.Single(phone.Device.Log.Entries, e => e.Message.StartsWith(decoded, StringComparison.Ordinal)).Message;
        Assert.Contains(escaped, line, StringComparison.Ordinal);
        Assert.DoesNotContain(phone.Device.Log.Entries, e => e.Message.IndexOfAny(['\n', '\r', '\u001b', '\u202E']) >= 0);
    }

    /// <summary>
    /// Sizes are flat width and height pairs. For a 1080 wide screen, 640, 1280 and 1920 are 440,
    /// 200 and 840 away, so 1280 wins. An exact match is taken as it is, an empty list gives the
    /// screen's own size, and in the tie of 1000 and 1160, both 80 away, the first listed wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 640, 480, 1280, 720, 1920, 1080 }, 1080, 2340, 1280, 720)]
    [InlineData(new[] { 640, 480, 1080, 2340 }, 1080, 2340, 1080, 2340)]
    [InlineData(new int[0], 1080, 2340, 1080, 2340)]
    [InlineData(new[] { 1000, 1, 1160, 2 }, 1080, 2340, 1000, 1)]
    public void The_camera_resolution_is_the_screens_or_the_closest_width(int[] sizes, int screenW, int screenH, int w, int h)
    {
        var list = Enumerable.Range(0, sizes.Length / 2).Select(i => new CameraResolution(sizes[2 * i], sizes[2 * i + 1], 30)).ToArray();
        var chosen = QrCodeMobileScreen.ChooseResolution(list, screenW, screenH);
        Assert.Equal((w, h), (chosen.Width, chosen.Height));
    }

    /// <summary>One back camera whose frames are of a fixed size (plain grey, so nothing decodes).</summary>
    private sealed class SizedCamera(int width, int height, bool mirrored = false) : ICameraSystem, ICameraFeed
    {
        /// <summary>
        /// Four bytes per pixel, built once and handed out for each frame without copying.
        /// </summary>
        private readonly byte[] _frame = Enumerable.Repeat((byte)128, width * height * 4).ToArray();

        public IReadOnlyList<CameraDevice> Devices { get; } = [new("Back", CameraKind.WideAngle, false, null, [new(width, height, 30)])];
        /// <summary>
        /// The camera is its own feed and ignores the requested size, so the scanner has to work
        /// with the size the frames really have.
        /// </summary>
        public ICameraFeed Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps) => this;
        public string DeviceName => "Back";
        public bool IsPlaying { get; private set; }
        public int Width => width;
        public int Height => height;
        public bool VideoVerticallyMirrored => mirrored;
        public int VideoRotationAngle => 0;
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;

        public bool TryGetFrame(out ReadOnlyMemory<byte> rgba, out int w, out int h)
        {
            (rgba, w, h) = (_frame, width, height);
            return true;
        }

        public void Dispose() => IsPlaying = false;
    }

    /// <summary>A back camera that films plain grey for a number of frames taken, then a picture.</summary>
    private sealed class LateCodeCamera(int width, int height, byte[] picture, int greyFrames) : ICameraSystem, ICameraFeed
    {
        /// <summary>
        /// Shared by all grey frames, so this camera adds no frame-sized allocation to what the
        /// buffer test measures.
        /// </summary>
        private readonly byte[] _grey = Enumerable.Repeat((byte)128, width * height * 4).ToArray();

        /// <summary>
        /// Counts the frames handed out, which lets a test wait for a given scan.
        /// </summary>
        public int Taken { get; private set; }

        public IReadOnlyList<CameraDevice> Devices { get; } = [new("Back", CameraKind.WideAngle, false, null, [new(width, height, 30)])];
        public ICameraFeed Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps) => this;
        public string DeviceName => "Back";
        public bool IsPlaying { get; private set; }
        public int Width => width;
        public int Height => height;
        public bool VideoVerticallyMirrored => false;
        public int VideoRotationAngle => 0;
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;

        /// <summary>
        /// The count is compared before it is raised: with eight grey frames, calls one to eight
        /// return grey and the ninth returns the picture.
        /// </summary>
        public bool TryGetFrame(out ReadOnlyMemory<byte> rgba, out int w, out int h)
        {
            (rgba, w, h) = (Taken++ < greyFrames ? _grey : picture, width, height);
            return true;
        }

        public void Dispose() => IsPlaying = false;
    }

    [Fact]
    public void Scanning_keeps_its_frame_buffers_between_scans_and_still_finds_the_code()
    {
        const int width = 1280, height = 720, grey = 8;
        const string text = "https://play.example/join?lobby=NOPE";
        using var rig = new PhoneRig(2209);
        var phone = rig.AddPhone();
        var camera = new LateCodeCamera(width, height, QrEncoder.Encode(text).ToRgbaFitted(width, height, quietZone: 4), grey);
        phone.Run(() =>
        {
            CameraPlatform.Install(camera);
            CameraPlatform.Install(new FixedPermissionRequester(PermissionAnswer.Granted));
        });
        rig.FinishOnboarding(phone);
        var scanner = phone.Screens!.Scanner;
        string? read = null;
        phone.Run(() =>
        {
            scanner.OnQrCodeRead += t => read = t;
            scanner.RequestOpen();
        });
        // The first scan may create the buffers, so measuring starts only after it.
        rig.RunUntilDecoded(() => camera.Taken >= 1, "the first scan");

        // Devices step on this thread: what they allocate here is the main thread's.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Becomes true when the ninth frame, the one with the code, is taken.
        rig.RunUntilDecoded(() => camera.Taken > grey, "the grey scans");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Reused buffers must not leave old grey content in the way of the code.
        rig.RunUntilDecoded(() => read is not null, "the code read");
        Assert.Equal(text, read);
        // The limit is one frame, 1280 × 720 × 4 = 3,686,400 bytes, so a single new frame-sized
        // buffer on this thread in the measured span fails the test.
        Assert.True(allocated < width * height * 4, $"{allocated} bytes allocated on the main thread over {grey} scans of {width * height * 4}-byte frames");
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, false)]
    [InlineData(640, 480, true)]
    [InlineData(400, 400, false)]
    [InlineData(1920, 200, false)]
    public void The_camera_picture_keeps_the_frames_aspect_and_fills_its_area_on_one_side_centred(int frameWidth, int frameHeight, bool mirrored)
    {
        using var rig = new PhoneRig(2203 + frameWidth);
        var phone = rig.AddPhone();
        phone.Run(() =>
        {
            CameraPlatform.Install(new SizedCamera(frameWidth, frameHeight, mirrored));
            CameraPlatform.Install(new FixedPermissionRequester(PermissionAnswer.Granted));
        });
        rig.FinishOnboarding(phone);
        var scanner = phone.Screens!.Scanner;
        phone.Run(scanner.RequestOpen);
        rig.Harness.RunUntilOrFail(() => phone.Run(() => scanner.IsCameraRunning), "the camera plays");
        rig.Harness.RunFrames(2);

        var (picture, area, scale) = phone.Run(() =>
        {
            // The area is the rectangle of the image's parent, within which the picture is fitted.
            var rt = scanner.RawImage!.RectTransform;
            return (rt.GetWorldRect(), ((Lounge.Engine.UI.RectTransform)rt.Parent!).GetWorldRect(), rt.LocalScale);
        });
        // In an empty area the fit checks below would prove nothing.
        Assert.True(area.Width > 0 && area.Height > 0);
        // A mirrored picture is flipped by a negative vertical scale, which can make its world
        // height negative, hence the absolute values here and below.
        Assert.Equal((float)frameWidth / frameHeight, picture.Width / MathF.Abs(picture.Height), 3);
        // Fits inside the area, touching it on one side, centred on it.
        Assert.True(picture.Width <= area.Width + 0.01f && MathF.Abs(picture.Height) <= area.Height + 0.01f);
        // Touching one side is what tells the largest fit from a picture that is merely small
        // enough.
        Assert.True(MathF.Abs(picture.Width - area.Width) < 0.01f || MathF.Abs(MathF.Abs(picture.Height) - area.Height) < 0.01f);
        Assert.Equal(area.Center.X, picture.Center.X, 2);
        Assert.Equal(area.Center.Y, picture.Center.Y, 2);
        Assert.Equal(mirrored ? -1f : 1f, scale.Y);
    }

    /// <summary>
    /// The smaller of the two side ratios sets the scale. For 1280 × 720 in 900 × 1200 they are
    /// 0.703 and 1.667, so the width fills and the height is 720 × 0.703125 = 506.25. For 720 ×
    /// 1280 the height ratio 0.9375 is smaller, giving 675 × 1200. Small frames are enlarged, and a
    /// zero frame or area side gives a zero size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 900, 1200, 900, 506.25f)]
    [InlineData(720, 1280, 900, 1200, 675, 1200)]
    [InlineData(100, 100, 900, 1200, 900, 900)]
    [InlineData(0, 720, 900, 1200, 0, 0)]
    [InlineData(1280, 720, 0, 1200, 0, 0)]
    public void The_fitted_size_is_the_largest_of_the_frames_aspect_inside_the_area(int frameWidth, int frameHeight, float areaWidth, float areaHeight, float width, float height)
    {
        var size = QrCodeMobileScreen.FitPicture(frameWidth, frameHeight, new System.Numerics.Vector2(areaWidth, areaHeight));
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void Flips_swap_rows_and_pixels_in_place()
    {
        // 3 × 2 pixels, each pixel's first byte its index.
        var pixels = Enumerable.Range(0, 6).SelectMany(i => new byte[] { (byte)i, 0, 0, 255 }).ToArray();
        QrCodeMobileScreen.FlipTexturePixelsVertically(3, 2, pixels);
        Assert.Equal([3, 4, 5, 0, 1, 2], Enumerable.Range(0, 6).Select(i => (int)pixels[i * 4]));
        // Works on the already flipped rows, 3 4 5 above 0 1 2, and reverses each one, so the two
        // flips together turn the picture by 180 degrees.
        QrCodeMobileScreen.FlipTexturePixelsHorizontally(3, 2, pixels);
        Assert.Equal([5, 4, 3, 2, 1, 0], Enumerable.Range(0, 6).Select(i => (int)pixels[i * 4]));
    }
}
