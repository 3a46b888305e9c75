/*
 * Pins how DeviceSetup turns the app's options into the facts of a device and into its data
 * folder. The tests call CreateFacts and DataDir directly with options built by hand, so they need
 * no window or child process. The desktop and phone cases share the same assertions, with the
 * expected values in the inline data.
 */
using Lounge.Engine;

namespace Lounge.App.Tests;

public sealed class DeviceSetupTests
{
    [Theory]
    [InlineData(false, DeviceKind.Desktop, "Desktop", 1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(true, DeviceKind.Handheld, "Phone", 450, 900, ScreenOrientation.Portrait)]
    public void The_command_line_chooses_the_device_facts(bool phone, DeviceKind kind, string model, int width, int height, ScreenOrientation orientation)
    {
        var facts = DeviceSetup.CreateFacts(new AppOptions { Phone = phone }, "/data/dir", "the-id");

        Assert.Equal((kind, model, width, height, orientation), (facts.Kind, facts.Model, facts.ScreenWidth, facts.ScreenHeight, facts.Orientation));
        Assert.Equal(("/data/dir", "the-id", "Lounge"), (facts.PersistentDataPath, facts.UniqueId, facts.ProductName));
        Assert.Matches(@"^\d+\.\d+\.\d+", facts.AppVersion);
        // The pattern above has no end anchor, so it would accept 1.2.3+abc; this line rules out
        // such a build suffix.
        Assert.DoesNotContain('+', facts.AppVersion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headless_option_is_the_device_headless_fact(bool headless)
    {
        var facts = DeviceSetup.CreateFacts(new AppOptions { Headless = headless }, "/d", "id");
        Assert.Equal(headless, facts.IsHeadless);
    }

    [Fact]
    public void A_phone_has_the_proportions_and_density_of_a_phone()
    {
        var facts = DeviceSetup.CreateFacts(new AppOptions { Phone = true }, "/d", "id");

        var longSide = Math.Max(facts.ScreenWidth, facts.ScreenHeight);
        var shortSide = Math.Min(facts.ScreenWidth, facts.ScreenHeight);
        // Taking the longer side first makes the ratio independent of orientation: 900 / 450 =
        // 2.0, compared to three decimals.
        Assert.Equal(2.0, longSide / (double)shortSide, 3);
        Assert.Equal(160f, facts.Dpi);
    }

    [Theory]
    [InlineData(false, 1, "host")]
    [InlineData(true, 1, "phone-1")]
    [InlineData(true, 4, "phone-4")]
    public void Each_device_of_a_machine_has_its_own_default_data_folder(bool phone, int slot, string leaf)
    {
        // The slot number becomes part of a phone's folder name, so slots 1 and 4 on one machine
        // keep their data apart.
        var dir = DeviceSetup.DataDir(new AppOptions { Phone = phone, PhoneSlot = slot });

        // DoNotVerify returns the path even if the folder does not exist; the default option would
        // give an empty string there.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(appData, "Lounge", leaf), dir);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        var dir = DeviceSetup.DataDir(new AppOptions { DataDir = "some/dir" });

        // The parts are joined separately so that the expected path has the platform's own
        // separators.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some", "dir"), dir);
    }
}
