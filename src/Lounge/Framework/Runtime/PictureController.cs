using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Screens;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Runtime;

/// <summary>
/// Takes screenshots into one reused texture: the main canvas is hidden (and an optional screenshot canvas shown)
/// for the frame that is read, then everything is put back.
/// </summary>
public sealed class PictureController : SingletonBehaviour<PictureController>, IDrawPass, IDrawPassChanges
{
    public const string FileExtension = ".jpeg";
    public const string TriggeredLog = "Get Picture triggered!";
    public const string BusyText = "A picture is being taken already: this request is not carried out.";
    public const string InactiveText = "The picture controller is not active: no picture is taken.";
    public const string NoScreenText = "This device has no screen to take a picture of.";

    /// <summary>Shown only while a picture is taken (set by the scene's builder); optional.</summary>
    public Canvas? ScreenshotCanvas;

    private Texture2D? _cachedTexture;
    private bool _takingPicture;
    private bool _captureRequested;
    private byte[]? _captured;
    private int _capturedWidth;
    private int _capturedHeight;
    private bool _captureDone;

    public static string PictureFolderPath => Application.PersistentDataPath + "/" + "Pictures";

    public bool IsTakingPicture => _takingPicture;

    /// <summary>Drawn last, so the read sees the whole frame.</summary>
    public int DrawOrder => int.MaxValue;

    /// <summary>Takes a screenshot; the future gets the texture, or an exception when one is being taken or there is no screen.</summary>
    public void GetPicture(Future<Texture2D> future)
    {
        ArgumentNullException.ThrowIfNull(future);
        Log.Info(TriggeredLog);
        if (_takingPicture)
        {
            future.Exception = new InvalidOperationException(BusyText);
            return;
        }
        _takingPicture = true;
        var routine = StartRoutine(TakePicture(future));
        // An inactive controller runs no routine: the request fails instead of blocking every later one.
        if (routine.IsDone && _takingPicture)
        {
            _takingPicture = false;
            future.Exception = new InvalidOperationException(InactiveText);
        }
    }

    /// <summary>Nothing: pictures are not stored.</summary>
    public void SavePicture(Texture2D texture) { }

    private IEnumerator TakePicture(Future<Texture2D> future)
    {
        var mainCanvas = ZelkScreenController.DoesInstanceExist()?.MainCanvasRectTransform?.GameObject;
        var mainWasActive = mainCanvas is not null && mainCanvas.ActiveSelf;
        if (mainWasActive) mainCanvas!.SetActive(false);
        if (EngineObject.IsAlive(ScreenshotCanvas)) ScreenshotCanvas.Enabled = true;
        if (Runtime.Renderer is not null)
        {
            _captureDone = false;
            _captureRequested = true;
            while (!_captureDone) yield return null;
        }
        var pixels = _captured;
        _captured = null;
        if (pixels is not null) CopyIntoTexture(pixels, _capturedWidth, _capturedHeight);
        if (mainWasActive && EngineObject.IsAlive(mainCanvas)) mainCanvas.SetActive(true);
        if (EngineObject.IsAlive(ScreenshotCanvas)) ScreenshotCanvas.Enabled = false;
        yield return null;
        _takingPicture = false;
        if (pixels is null) future.Exception = new InvalidOperationException(NoScreenText);
        else future.Value = _cachedTexture!;
    }

    // The picture has no transparency: every pixel is made opaque.
    private void CopyIntoTexture(byte[] rgba, int width, int height)
    {
        if (_cachedTexture is null || _cachedTexture.Width != width || _cachedTexture.Height != height)
        {
            _cachedTexture?.Dispose();
            _cachedTexture = new Texture2D(width, height) { Name = "Picture" };
        }
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        _cachedTexture.SetPixels(rgba);
    }

    /// <summary>Only a frame that is read needs drawing for this pass.</summary>
    public bool HasChanges => _captureRequested;

    public void Draw(IRenderer renderer)
    {
        if (!_captureRequested) return;
        _captureRequested = false;
        _captured = renderer.ReadScreenPixels(out _capturedWidth, out _capturedHeight);
        _captureDone = true;
    }

    protected override void OnEnable() => Runtime.AddDrawPass(this);

    protected override void OnDisable()
    {
        Runtime.RemoveDrawPass(this);
        // A capture that can no longer be drawn must not keep its routine waiting.
        if (_captureRequested) _captureDone = true;
        _captureRequested = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _cachedTexture?.Dispose();
    }
}
