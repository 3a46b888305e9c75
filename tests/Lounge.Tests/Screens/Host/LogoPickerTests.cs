/*
 * Checks which logo the picker puts on its image for a given store, and how the two logo textures
 * differ. Each test starts a host in its own DeviceHarness and reaches the store setting and the
 * shared logo asset through device.Run.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Logos;
using Lounge.Services.Backend;
using Lounge.TestSupport;
using Xunit;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Screens.Host;

public sealed class LogoPickerTests
{
    [Theory]
    [InlineData(Store.DrmFree, "LiteLogo")]
    [InlineData(Store.Steam, "FullLogo")]
    [InlineData(Store.NotSpecified, "FullLogo")]
    public void The_picker_shows_the_lite_logo_on_the_drm_free_build_and_the_full_logo_on_any_other(Store store, string shown)
    {
        using var harness = new DeviceHarness(seed: 1501);
        var device = harness.AddHost();
        var image = device.Run(() =>
        {
            // Store, asset and image are all set before the frame that follows; by the end of that
            // frame the picker has chosen its texture.
            GameConfigController.SetCurrentStore(store);
            var rt = new GameObject("Logo").AddComponent<RectTransform>();
            var picker = rt.GameObject.AddComponent<KumbaraLogoPicker>();
            picker._logosAsset = ProductLogos.Asset;
            picker._image = rt.GameObject.AddComponent<RawImage>();
            return picker._image;
        });
        harness.Frame();

        // Without a texture the name is null, which fails as a plain mismatch.
        Assert.Equal(shown, device.Run(() => image.Texture?.Name));
    }

    [Fact]
    public void The_two_logos_are_drawn_once_per_device_and_only_the_full_one_has_the_players_seats()
    {
        using var harness = new DeviceHarness(seed: 1502);
        var device = harness.AddHost();
        var (lite, full, again) = device.Run(() => (ProductLogos.Asset._liteLogo!, ProductLogos.Asset._fullLogo!, ProductLogos.Asset));
        Assert.Same(again, device.Run(() => ProductLogos.Asset));
        // Outside the badge both are clear; on the row of seats only the full logo has a player's colour.
        Assert.Equal(0, lite.GetPixel(1, 1).A);
        Assert.Equal(0, full.GetPixel(1, 1).A);
        var seat = Lounge.UI.Theme.PlayerColors.Get(0);
        // Alpha is set to 255 on both sides, so only red, green and blue are compared.
        Assert.Equal(seat with { A = 255 }, full.GetPixel(44, 214) with { A = 255 });
        Assert.NotEqual(seat with { A = 255 }, lite.GetPixel(44, 214) with { A = 255 });
    }
}
