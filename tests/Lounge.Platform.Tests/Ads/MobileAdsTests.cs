/*
 * Tests the advertisement API on a simulated phone whose clock moves only when the test advances
 * it. Phone builds the harness and configures MobileAds with a latency of 0.5 s and a minimum show
 * time of 3 s, and the expected moments in the tests are worked out from these two numbers. API
 * calls go through device.Run, and their answers are collected in captured variables that the
 * tests check between advances.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Platform.Ads;
using Lounge.TestSupport;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Platform.Tests.Ads;

public sealed class MobileAdsTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it, which each test does with a
    /// using declaration.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device) Phone(Action<AdsSettings>? adjust = null)
    {
        var harness = new DeviceHarness(seed: 91);
        var device = harness.AddPhone("phone");
        device.Run(() =>
        {
            var settings = new AdsSettings { LatencySeconds = 0.5, MinimumShowSeconds = 3 };
            // The adjustment runs before Configure, so an injected failure is in place before the
            // first request.
            adjust?.Invoke(settings);
            MobileAds.Configure(settings);
        });
        return (harness, device);
    }

    [Fact]
    public void Answers_come_in_a_later_frame_after_the_latency_never_inside_the_call()
    {
        var (harness, device) = Phone();
        using var _ = harness;
        var events = new List<string>();
        device.Run(() =>
        {
            MobileAds.Initialize(_ => events.Add("initialised"));
            InterstitialAd.Load("unit", new AdRequest(), (ad, error) => events.Add(ad is not null && error is null ? "loaded" : "failed"));
        });
        Assert.Empty(events);
        // At 0.4 s the latency of 0.5 s has not passed; the next 0.2 s brings the total to 0.6 s,
        // when both answers have come in the order of their calls.
        harness.AdvanceSeconds(0.4);
        Assert.Empty(events);
        harness.AdvanceSeconds(0.2);
        Assert.Equal(["initialised", "loaded"], events);
        Assert.True(device.Run(() => MobileAds.IsInitialized));
    }

    public static TheoryData<string, Action<AdsSettings>, string, int> LoadFailureCases => new()
    {
        // what, network, unit, error code
        { "offline", s => s.IsOnline = () => false, "unit", LoadAdError.NetworkError },
        { "an empty unit", _ => { }, " ", LoadAdError.InvalidRequest },
        { "an injected failure", s => s.InterstitialLoadError = "No fill.", "unit", LoadAdError.NoFill },
    };

    [Theory]
    [MemberData(nameof(LoadFailureCases))]
    public void Load_failures(string what, Action<AdsSettings> adjust, string unit, int code)
    {
        var (harness, device) = Phone(adjust);
        using var _ = harness;
        LoadAdError? failure = null;
        device.Run(() => InterstitialAd.Load(unit, new AdRequest(), (ad, error) =>
        {
            // If this assertion throws, failure stays null and the comparison after the advance
            // fails too, so an unexpected advertisement can't go unnoticed.
            Assert.Null(ad);
            failure = error;
        }));
        harness.AdvanceSeconds(1);
        // A callback that didn't come leaves failure null, which equals no code; the case's
        // description is the message that tells which row failed.
        Assert.True(code == failure?.Code, what);
    }

    [Fact]
    public void A_shown_advertisement_covers_the_window_shows_its_close_button_after_the_minimum_time_and_shows_only_once()
    {
        var (harness, device) = Phone();
        using var _ = harness;
        AppOpenAd? ad = null;
        device.Run(() => AppOpenAd.Load("unit", new AdRequest(), (a, _) => ad = a));
        harness.AdvanceSeconds(1);
        var events = new List<string>();
        device.Run(() =>
        {
            ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
            ad.OnAdFullScreenContentClosed += () => events.Add("closed");
            ad.OnAdFullScreenContentFailed += e => events.Add("failed " + e.Code);
            ad.Show();
            // The second call, made before the first has been answered, has to come back as the
            // "failed 1" event and not as a second opening.
            ad.Show();
        });
        // The advertisement counts as used from the call to Show, even before its opened event has
        // arrived.
        Assert.False(device.Run(() => ad!.CanShowAd()));
        harness.AdvanceSeconds(0.6);
        Assert.Equal(["opened", "failed 1"], events);
        var canvas = device.Run(() => EngineObject.FindObjectsByType<Canvas>().Single(c => c.GameObject.Name == "TestAdvertisement"));
        Assert.True(device.Run(() => canvas.SortingOrder > 30000 && MobileAds.ShownAd == ad));
        // The opening comes about 0.5 s after Show, so the close button is due at about 3.5 s.
        // This advance reaches 3.4 s, where it is still missing, and the next one reaches 3.7 s.
        harness.AdvanceSeconds(2.8);
        Assert.Null(ad!.CloseButton);
        harness.AdvanceSeconds(0.3);
        var close = Assert.IsType<Button>(ad.CloseButton);
        device.Run(() => close.OnClick.Invoke());
        Assert.Equal(["opened", "failed 1", "closed"], events);
        // The closed event comes within the click itself, while the canvas and ShownAd are checked
        // after one more frame.
        harness.Frame();
        Assert.False(device.Run(() => EngineObject.IsAlive(canvas) || MobileAds.ShownAd is not null));
    }

    [Fact]
    public void A_banner_rejects_a_position_outside_the_seven()
    {
        var (harness, device) = Phone();
        using var _ = harness;
        // C# lets any number be cast to an enum, so the range has to be checked at run time;
        // device.Run passes the exception on to the test.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Run(() => new BannerView("unit", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), (AdPosition)7)));
    }
}
