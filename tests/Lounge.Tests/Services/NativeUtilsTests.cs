/*
 * Checks two native helpers on a simulated device: the Android SDK level taken from the operating
 * system's description, and the gate in front of the system's link opener. Each case builds its
 * own harness and calls the helper inside the device's Run. The link test puts a recorder in the
 * opener's place, so no case opens anything on the machine.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class NativeUtilsTests
{
    /// <summary>
    /// The level is the number after "API-", so the third case gives 33. An Android text without
    /// that part gives 0, as a desktop does; it is not worked out from the version 7.1.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Linux, "Ubuntu 24.04.1 LTS", 0)]
    [InlineData(RuntimePlatform.Windows, "Microsoft Windows 10.0.22631", 0)]
    [InlineData(RuntimePlatform.Android, "Android OS 13 / API-33 (TQ3A.230901.001)", 33)]
    [InlineData(RuntimePlatform.Android, "Android OS 7.1", 0)]
    public void The_Android_sdk_level_comes_from_an_Android_device_and_a_desktop_has_none(RuntimePlatform platform, string os, int expected)
    {
        using var harness = new DeviceHarness(seed: 130);
        var d = harness.AddDevice("d", new DeviceFacts { Platform = platform, OperatingSystem = os });

        Assert.Equal(expected, d.Run(PlayServicesUtils.GetAndroidSDKInt));
    }

    [Theory]
    [InlineData("https://example.com/privacy?lang=pt", true)]
    [InlineData("http://127.0.0.1/landing", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com/no-scheme", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_links_reach_the_system_opener(string? url, bool opened)
    {
        using var harness = new DeviceHarness(seed: 131);
        var d = harness.AddDevice("d");
        var handed = new List<Uri>();
        d.Run(() =>
        {
            MiscNativeUtils.UrlOpener = uri =>
            {
                handed.Add(uri);
                return true;
            };
            Assert.Equal(opened, MiscNativeUtils.OpenUrlNative(url));
            // Called while the recorder is in place: the count below would be one too high if the
            // settings page went through the link opener.
            MiscNativeUtils.OpenNativeAppSettings();
        });

        Assert.Equal(opened ? 1 : 0, handed.Count);
        if (opened) Assert.Equal(url, handed[0].OriginalString);
        else Assert.True(d.Log.Contains(string.Format(MiscNativeUtils.RefusedUrlWarning, LogText.Quote(url))));
    }
}
