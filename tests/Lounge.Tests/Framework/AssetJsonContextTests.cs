/*
 * Compares two ways of reading the start-up assets on a harness device: through
 * AssetLoader.JsonOptions, as the loader has them without the app's composition being started, and
 * through the reflection options of AssetJson. Each shipped file is read both ways, written back
 * to text and compared. A second test covers a type that has no build-time metadata.
 */
using System.Text.Json;
using Lounge.Framework.Build;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Development;
using Lounge.Framework.Localization;
using Lounge.Framework.States;
using Lounge.Party.Configuration;
using Lounge.Party.LiveOps;
using Lounge.Platform.Content;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.TestSupport;
using Lounge.UI.Screens;

namespace Lounge.Tests.Framework;

/// <summary>The start-up's assets read through metadata made at build time come out as reading them by reflection does.</summary>
public sealed class AssetJsonContextTests
{
    /// <summary>
    /// MemberData finds this by name. The key is also the file's path below the data folder,
    /// without ".json", so "states/Host_MainMenu_GS" lies in a subfolder.
    /// </summary>
    public static TheoryData<string, Type> ShippedAssets => new()
    {
        { BackendSettings.AssetKey, typeof(BackendSettings) },
        { ZelkBuildSettings.AssetKey, typeof(ZelkBuildSettings) },
        { SystemStartup.DevelopmentSettingsKey, typeof(DevelopmentSettingsSO) },
        { AddressablesContentConfigAsset.AssetKey, typeof(AddressablesContentConfigAsset) },
        { CustomizationConfigurationSO.AssetKey, typeof(CustomizationConfigurationSO) },
        { "states/Host_MainMenu_GS", typeof(ZelkState) },
        { SystemScenes.HostStateMachineKey, typeof(ZelkStateMachine) },
        { SystemScenes.PhoneStateMachineKey, typeof(ZelkStateMachine) },
        { StoreRatingSettings.AssetKey, typeof(StoreRatingSettings) },
        { ExternalLinksSettingsSO.AssetKey, typeof(ExternalLinksSettingsSO) },
        { ZelkScreenControllerConfiguration.AssetKey, typeof(ZelkScreenControllerConfiguration) },
        { DeepLinkSettings.AssetKey, typeof(DeepLinkSettings) },
    };

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void A_shipped_asset_reads_the_same_as_by_reflection(string key, Type type)
    {
        // Guards the comparison: a type missing from the context could be read by reflection both
        // times and still match.
        Assert.NotNull(AssetJsonContext.Default.GetTypeInfo(type));
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", key + ".json"));

        // The loader's options are read inside Run because statics belong to the device. One set
        // of options writes both texts, which leaves the reading as the only difference.
        var (generated, reflected) = device.Run(() => (
            JsonSerializer.Serialize(JsonSerializer.Deserialize(bytes, type, AssetLoader.JsonOptions), type, AssetJson.Options),
            JsonSerializer.Serialize(JsonSerializer.Deserialize(bytes, type, AssetJson.Options), type, AssetJson.Options)));

        Assert.Equal(reflected, generated);
        // Longer than "{}", so two equally empty results do not pass.
        Assert.True(generated.Length > 2, generated);
    }

    [Fact]
    public void A_type_the_build_did_not_describe_is_still_read()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var asset = device.Run(() => JsonSerializer.Deserialize<LanguageListAsset>("""{ "AvailableLanguages": [] }""", AssetLoader.JsonOptions));

        // Shows that the asset above was read without metadata from the context.
        Assert.Null(AssetJsonContext.Default.GetTypeInfo(typeof(LanguageListAsset)));
        Assert.NotNull(asset);
    }
}
