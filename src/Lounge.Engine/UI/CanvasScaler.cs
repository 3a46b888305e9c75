using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    private CanvasScaleMode _scaleMode;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800, 600);
    private float _matchWidthOrHeight;
    private bool _followOrientation;
    private CanvasScreenMatch _screenMatch;

    public CanvasScaleMode UiScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; Refresh(); }
    }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "A scale factor must be above 0.");
            _scaleFactor = value;
            Refresh();
        }
    }

    /// <summary>The screen size the UI was designed for, with <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), "A reference resolution must be above 0 on both axes.");
            _referenceResolution = value;
            Refresh();
        }
    }

    /// <summary>
    /// The reference resolution turns with the screen: its longer side lies along the screen's longer side (a square
    /// screen counts as landscape), so a window resized or turned between landscape and portrait keeps its layout.
    /// </summary>
    public bool FollowOrientation
    {
        get => _followOrientation;
        set { _followOrientation = value; Refresh(); }
    }

    /// <summary>The reference resolution used for a screen of this size.</summary>
    public Vector2 ReferenceResolutionFor(Vector2 screen)
    {
        if (!_followOrientation) return _referenceResolution;
        var (longer, shorter) = (MathF.Max(_referenceResolution.X, _referenceResolution.Y), MathF.Min(_referenceResolution.X, _referenceResolution.Y));
        return screen.X >= screen.Y ? new Vector2(longer, shorter) : new Vector2(shorter, longer);
    }

    /// <summary>How a screen of another aspect than the reference resolution is matched.</summary>
    public CanvasScreenMatch ScreenMatch
    {
        get => _screenMatch;
        set { _screenMatch = value; Refresh(); }
    }

    /// <summary>0 follows the screen's width, 1 its height, values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    internal float ComputeScaleFactor(Vector2 screen)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        var reference = ReferenceResolutionFor(screen);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        if (_screenMatch == CanvasScreenMatch.Expand) return MathF.Pow(2, MathF.Min(logWidth, logHeight));
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    private void Refresh()
    {
        if (IsActiveAndEnabled) GetComponent<Canvas>()?.RefreshRoot();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => GetComponent<Canvas>()?.RefreshRoot();
}
