using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class BuildInfoTests
{
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef01234567", "01234567")]
    [InlineData("abcde", "abcde")]
    [InlineData("", "")]
    public void The_version_number_carries_at_most_8_characters_of_the_changeset(string changeset, string shown)
    {
        using var harness = new DeviceHarness(seed: 120);
        var d = harness.AddDevice("d");
        var text = d.Run(() => BuildInfoHelper.GetVersionNumber("2025-01-02", "main", changeset, "7", "3"));
        Assert.Equal("0.1.0.bundles-7.online-3.main." + shown + BuildInfoKindCode() + " (2025-01-02)", text);
    }

    private static string BuildInfoKindCode() =>
#if DEBUG
        ".dev";
#else
        ".r";
#endif

    [Fact]
    public void The_build_kind_is_Editor_inside_the_content_editor()
    {
        using var harness = new DeviceHarness(seed: 121);
        var d = harness.AddDevice("d", new DeviceFacts { IsEditor = true });
        d.Run(() =>
        {
            Assert.Equal(BuildInfoHelper.BuildKind.Editor, BuildInfoHelper.GetBuildKind());
            Assert.Equal(".e", BuildInfoHelper.GetBuildCodeKind());
        });
    }

    [Fact]
    public void The_full_version_text_starts_with_the_version_number_and_store()
    {
        using var harness = new DeviceHarness(seed: 122);
        var d = harness.AddDevice("d", new DeviceFacts { Model = "Tower", Platform = RuntimePlatform.Linux });
        var text = d.Run(() => BuildInfoHelper.GetVersionFullText("date", "main", "abc", "CoreCLR", "1", "2", "-"));
        Assert.StartsWith("v0.1.0.bundles-1.online-2.main.abc", text);
        Assert.Contains("\n- | u", text);
        Assert.EndsWith(" | Linux-CoreCLR | Tower | Null | Null Renderer (None)", text);

        d.Runtime.Renderer = new TimedRenderer();
        var windowed = d.Run(() => BuildInfoHelper.GetVersionFullText("date", "main", "abc", "CoreCLR", "1", "2", "-"));
        Assert.EndsWith(" | Linux-CoreCLR | Tower | OpenGL 3.3 | Test GPU 9000 (Test Vendor)", windowed);
    }

    [Fact]
    public void The_shipped_build_settings_load_and_report_no_store_override_when_empty()
    {
        using var harness = new DeviceHarness(seed: 123);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var settings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey)!;
            Assert.Equal("1", settings.OnlineVersion);
            Assert.Equal("build-settings", settings.Name);
            Assert.True(settings.HasStoreNameOverride);
            Assert.True(settings.ExternalLinksEnabled);
            Assert.False(DataAsset.Create<ZelkBuildSettings>().HasStoreNameOverride);
        });
        d.AssertNoErrors();
    }

    [Fact]
    public void Demo_only_objects_are_hidden_outside_demo_builds()
    {
        using var harness = new DeviceHarness(seed: 124);
        var d = harness.AddDevice("d");
        var (shown, hidden) = d.Run(() =>
        {
            var demo = DataAsset.Create<ZelkBuildSettings>();
            demo._isDemo = true;
            var a = new GameObject("demo banner");
            a.AddComponent<DisableObjectIfNotDemo>().buildSettings = demo;
            var b = new GameObject("no settings");
            b.AddComponent<DisableObjectIfNotDemo>();
            return (a, b);
        });
        harness.Frame();
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void A_command_runs_and_its_line_breaks_can_be_removed()
    {
        using var harness = new DeviceHarness(seed: 125);
        var d = harness.AddDevice("d");
        var output = d.Run(() => BuildInfoHelper.RunBatchCommand("echo 'one'; echo two", removeLineBreaks: true));
        Assert.Equal("onetwo", output);
    }
}
