namespace Lounge.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner's size in density-independent pixels.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The width that stands for the whole screen's width.</summary>
    public const int FullWidth = -1;

    /// <summary>The adaptive banner of the current orientation at that width.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 50);
}

/// <summary>A banner: loaded and kept by the stand-in; it is not drawn (nothing in the app asks for it on screen).</summary>
public sealed class BannerView
{
    private bool _destroyed;

    public BannerView(string unit, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Not a banner position.");
        Unit = unit;
        Size = size;
        Position = position;
    }

    internal string Unit { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed => _destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;

    // The stand-in's banner is never drawn, so it is never clicked and never opens anything.
    public event Action? OnAdClicked { add { } remove { } }
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }

    private ResponseInfo? _response;

    public ResponseInfo? GetResponseInfo() => _response;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        MobileAds.CountRequest();
        MobileAds.Answer(() =>
        {
            if (_destroyed) return;
            if (MobileAds.LoadFailure(AdFormat.Banner, Unit) is { } error)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            IsLoaded = true;
            _response = new ResponseInfo(AdFormat.Banner, Guid.NewGuid().ToString("N"));
            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(0, "USD"));
        });
    }

    public void Destroy()
    {
        _destroyed = true;
        IsLoaded = false;
    }
}
