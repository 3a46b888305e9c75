/*
 * Loads native test advertisements: LoadAd counts the request and hands MobileAds.Answer a
 * callback that raises one of the loader's two events.
 */
namespace Lounge.Platform.Ads;

/// <summary>A loaded native advertisement: texts the app lays out itself.</summary>
public sealed class NativeAd
{
    internal NativeAd(string responseId) => ResponseInfo = new ResponseInfo(AdFormat.Native, responseId);

    public ResponseInfo ResponseInfo { get; }

    public string Headline => "Test advertisement";

    public string CallToAction => "Open";

    public void Destroy() { }
}

/// <summary>Loads native advertisements of one unit.</summary>
public sealed class AdLoader(string unit)
{
    public event Action<NativeAd>? OnNativeAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;

    /// <summary>
    /// A null request throws before it is counted.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        MobileAds.CountRequest();
        MobileAds.Answer(() =>
        {
            // The failure is looked up when the answer runs, not when LoadAd is called, so
            // settings changed in between still decide the outcome.
            if (MobileAds.LoadFailure(AdFormat.Native, unit) is { } error) OnAdFailedToLoad?.Invoke(error);
            else OnNativeAdLoaded?.Invoke(new NativeAd(Guid.NewGuid().ToString("N")));
        });
    }
}
