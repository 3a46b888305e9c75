using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Platform.Camera;
using Lounge.Platform.Qr;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's QR scanner: shows the camera picture and, four times a second, decodes the current frame on a worker
/// thread until a text comes out; raises <see cref="OnQrCodeRead"/> with it. The frame never waits for a decode.
/// </summary>
public sealed partial class QrCodeMobileScreen : BaseClientScreen
{
    public const float ScanInterval = 0.25f;
    public const string NoCamerasWarning = "[QrCodeMobileScreen] No cameras registered!";
    public const string NoCandidateWarning = "[QrCodeMobileScreen] No good Camera candidate was found, using the first one";
    public const string CandidateLog = "[QrCodeMobileScreen.ConfigureWebCamDevice] Found good Camera candidate: ";
    public const string DecodedLog = "[QrCodeMobileScreen.GetQrCode] Decoded QR text: {0}";
    public const string NoCameraSystemWarning = "[QrCodeMobileScreen] This device has no camera.";

    private ICameraFeed? _webcamTexture;
    private Texture2D? _picture;
    private string _qrCode = "";
    private float _webcamTextureWidth, _webcamTextureHeight;
    private Vector2 _fittedArea;
    private static readonly Task<string?> s_nothing = Task.FromResult<string?>(null);

    private QrDecoder? _barCodeReader;
    private byte[] _scanPixels = [];
    private Task<string?>? _decode;
    private Routine? _readRoutine;

    public RawImage? RawImage { get; set; }

    public bool DebugForceFlipVertically { get; set; }

    public bool DebugForceFlipHorizontally { get; set; }

    public event Action<string>? OnQrCodeRead;

    public string QrCode => _qrCode;

    public bool IsCameraRunning => _webcamTexture is { IsPlaying: true };

    /// <summary>Asks for the camera permission and shows the scanner when it is granted.</summary>
    public void RequestOpen() => StartRoutine(DeviceAuthorizationHelper.RequestWebCamAuthorization(granted =>
    {
        if (granted) SetScreenState(true);
    }));

    public void OnButton_BackPressed() => SetScreenState(false);

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        if (state)
        {
            if (_webcamTexture is null) ConfigureWebCamDevice();
            _qrCode = "";
            if (RawImage is not null) RawImage.Texture = _picture;
            if (_webcamTexture is not null && IsAlive(GameObject) && GameObject.ActiveInHierarchy) _readRoutine = StartRoutine(ReadRoutine());
        }
        else
        {
            if (RawImage is not null) RawImage.Texture = null;
            if (_webcamTexture is { IsPlaying: true } camera) camera.Stop();
        }
    }

    protected override void Update() => TrySetupRawImage();

    protected override void OnDestroy()
    {
        _webcamTexture?.Dispose();
        _webcamTexture = null;
        _picture?.Dispose();
        base.OnDestroy();
    }

    private void ConfigureWebCamDevice()
    {
        if (CameraPlatform.Cameras is not { } system)
        {
            Log.Warning(NoCameraSystemWarning);
            return;
        }
        var cameras = DeviceAuthorizationHelper.AvailableCameras;
        foreach (var c in cameras) Log.Info("[QrCodeMobileScreen] Camera: {0} - {1} - {2} - frontFacing: {3}", c.Name, c.Kind, c.DepthCameraName, c.IsFrontFacing);
        foreach (var c in cameras)
        {
            if (c.Kind != CameraKind.WideAngle || c.IsFrontFacing) continue;
            Log.Info(CandidateLog + c.Name + ".");
            ConfigureWebCamTexture(system, c);
            return;
        }
        if (cameras.Count == 0)
        {
            Log.Warning(NoCamerasWarning);
            _webcamTexture = system.Open(null, Screen.Width, Screen.Height, 30);
            return;
        }
        Log.Warning(NoCandidateWarning);
        ConfigureWebCamTexture(system, cameras[0]);
    }

    private void ConfigureWebCamTexture(ICameraSystem system, CameraDevice device)
    {
        var chosen = ChooseResolution(device.Resolutions, Screen.Width, Screen.Height);
        Log.Info("[QrCodeMobileScreen.ConfigureWebCamTexture] [{0}] Closest available Camera resolution is: {1}", device.Name, chosen);
        _webcamTexture = system.Open(device.Name, chosen.Width, chosen.Height, 30);
        Log.Info("[QrCodeMobileScreen] [{0}] CameraTexture: {1}x{2}; {3}fps; VideoRotationAngle: {4}; VideoVerticallyMirrored: {5}",
            device.Name, chosen.Width, chosen.Height, 30, _webcamTexture.VideoRotationAngle, _webcamTexture.VideoVerticallyMirrored);
    }

    /// <summary>The screen's own size when listed, else the resolution whose width is closest to the screen's (the first on a tie).</summary>
    public static CameraResolution ChooseResolution(IReadOnlyList<CameraResolution> resolutions, int screenWidth, int screenHeight)
    {
        if (resolutions.Count == 0) return new CameraResolution(screenWidth, screenHeight, 30);
        var best = new CameraResolution(0, 0, 0);
        foreach (var r in resolutions)
        {
            if (r.Width == screenWidth && r.Height == screenHeight) return r;
            if (Math.Abs(r.Width - screenWidth) < Math.Abs(best.Width - screenWidth)) best = r;
        }
        return best;
    }

    // The picture keeps the camera frame's aspect: its native size scaled to the largest that fits the area it sits
    // in (its parent), centred. Refitted when the camera's size or the area's size changes.
    private void TrySetupRawImage()
    {
        if (_webcamTexture is not { IsPlaying: true } camera || RawImage is null) return;
        var area = RawImage.Transform.Parent is RectTransform parent ? parent.Rect.Size : Vector2.Zero;
        if (Approximately(camera.Width, _webcamTextureWidth) && Approximately(camera.Height, _webcamTextureHeight) && area == _fittedArea) return;
        var rt = RawImage.RectTransform;
        rt.Pivot = new Vector2(0.5f);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, FitPicture(camera.Width, camera.Height, area));
        RawImage.Transform.LocalScale = camera.VideoVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
        _webcamTextureWidth = camera.Width;
        _webcamTextureHeight = camera.Height;
        _fittedArea = area;
    }

    /// <summary>The frame's size scaled to the largest that fits the area with its aspect kept; zero for an empty frame or area.</summary>
    public static Vector2 FitPicture(float frameWidth, float frameHeight, Vector2 area)
    {
        if (frameWidth <= 0 || frameHeight <= 0 || area.X <= 0 || area.Y <= 0) return Vector2.Zero;
        var scale = MathF.Min(area.X / frameWidth, area.Y / frameHeight);
        return new Vector2(frameWidth * scale, frameHeight * scale);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    private IEnumerator ReadRoutine()
    {
        _barCodeReader ??= new QrDecoder();
        var camera = _webcamTexture!;
        camera.Play();
        Log.Info("[QrCodeMobileScreen] Camera {0} playing: {1}x{2}; mirrored {3}; rotation {4}", camera.DeviceName, camera.Width, camera.Height, camera.VideoVerticallyMirrored, camera.VideoRotationAngle);
        while (camera.IsPlaying)
        {
            var attempt = TryReadQRCodeFromCamera(_barCodeReader, camera);
            while (!attempt.IsCompleted) yield return null;
            if (attempt.Result is { Length: > 0 } text && camera.IsPlaying)
            {
                if (Deliver(text)) break;
            }
            var until = Time.RealtimeSinceStartup + ScanInterval;
            while (camera.IsPlaying && Time.RealtimeSinceStartup < until) yield return null;
        }
        Log.Info("[QrCodeMobileScreen] Stopping camera playback: {0}", camera.DeviceName);
        camera.Stop();
        camera.Dispose();
        if (ReferenceEquals(_webcamTexture, camera)) _webcamTexture = null;
    }

    /// <summary>
    /// Takes the current frame, shows it, and decodes it on a worker thread; the task's text, or null. The main
    /// thread only copies the frame into a buffer kept between scans (the camera may overwrite its own); the worker
    /// reads it, flipped as the camera needs, into the decoder's own kept buffer. No scan starts while one runs.
    /// </summary>
    private Task<string?> TryReadQRCodeFromCamera(QrDecoder decoder, ICameraFeed camera)
    {
        try
        {
            if (_decode is { IsCompleted: false }) return s_nothing;
            if (!camera.TryGetFrame(out var frame, out var width, out var height) || width <= 0 || height <= 0) return s_nothing;
            var length = width * height * 4;
            if (frame.Length < length) return s_nothing;
            var pixels = frame.Span[..length];
            ShowFrame(pixels, width, height);
            if (_scanPixels.Length != length) _scanPixels = new byte[length];
            pixels.CopyTo(_scanPixels);
            var buffer = _scanPixels;
            var flipV = camera.VideoVerticallyMirrored || DebugForceFlipVertically;
            var flipH = DebugForceFlipHorizontally;
            return _decode = Task.Run(() =>
            {
                try
                {
                    return decoder.Decode(buffer, width, height, QrPixelFormat.Rgba32, 0, flipV, flipH);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    return null;
                }
            });
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
            return s_nothing;
        }
    }

    private bool Deliver(string text)
    {
        try
        {
            _qrCode = text;
            Log.Info(DecodedLog, LogText.Quote(text, Lounge.Services.Links.ADeepLinkController.MaxLoggedLinkLength));
            OnQrCodeRead?.Invoke(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
            return false;
        }
    }

    private void ShowFrame(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (RawImage is null) return;
        if (_picture is null || _picture.Width != width || _picture.Height != height)
        {
            _picture?.Dispose();
            _picture = new Texture2D(width, height);
        }
        _picture.SetPixels(rgba);
        RawImage.Texture = _picture;
    }

    /// <summary>Swaps row i with row height − 1 − i, in place (RGBA, 4 bytes a pixel).</summary>
    public static void FlipTexturePixelsVertically(int width, int height, byte[] pixels)
    {
        var row = width * 4;
        var buffer = new byte[row];
        for (var i = 0; i < height / 2; i++)
        {
            var a = pixels.AsSpan(i * row, row);
            var b = pixels.AsSpan((height - 1 - i) * row, row);
            a.CopyTo(buffer);
            b.CopyTo(a);
            buffer.CopyTo(b);
        }
    }

    /// <summary>Swaps pixel j with pixel width − 1 − j of every row, in place.</summary>
    public static void FlipTexturePixelsHorizontally(int width, int height, byte[] pixels)
    {
        for (var y = 0; y < height; y++)
        {
            var rowStart = y * width * 4;
            for (int j = 0, k = width - 1; j < k; j++, k--)
                for (var c = 0; c < 4; c++)
                    (pixels[rowStart + j * 4 + c], pixels[rowStart + k * 4 + c]) = (pixels[rowStart + k * 4 + c], pixels[rowStart + j * 4 + c]);
        }
    }
}
