/*
 * Checks how the app's JSON options read assets, using the real files under the test output's data
 * folder and small inline texts. The options come from the list of games the app is composed of,
 * so they cover both the build-time metadata and the "$type" names of catalogue entries. Reads
 * that yield an asset run inside a harness device, and the catalogue test first starts the whole
 * composition on it and loads through AssetLoader.
 */
using System.Text.Json;
using Lounge.Composition;
using Lounge.Framework.Build;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Development;
using Lounge.Framework.Localization;
using Lounge.Framework.States;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.Configuration;
using Lounge.Party.LiveOps;
using Lounge.Platform.Content;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.TestSupport;
using Lounge.UI.Screens;

namespace Lounge.Tests.Composition;

/// <summary>
/// The app's asset reading: the start-up's assets read through metadata made at build time come out as reading them
/// by reflection does, and catalogue entries come out as the game types their "$type" names.
/// </summary>
public sealed class AssetJsonContextTests
{
    /// <summary>
    /// Shared by the tests that deserialize directly; the catalogue test leaves it out and uses
    /// what a started device has in place.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions s_appOptions = AssetJsonOptions.For(LoungeComposition.Games());

    /// <summary>
    /// Pairs an asset key with the type it is read as. A row added here needs its type described in
    /// AssetJsonContext, or the test's first assertion fails.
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
        // Without metadata for the type the read could fall back to reflection, and the comparison
        // below would compare reflection with itself.
        Assert.NotNull(AssetJsonContext.Default.GetTypeInfo(type));
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", key + ".json"));

        // Both results are written with the same AssetJson.Options, so a difference in the text
        // can come only from the reading.
        var (generated, reflected) = device.Run(() => (
            JsonSerializer.Serialize(JsonSerializer.Deserialize(bytes, type, s_appOptions), type, AssetJson.Options),
            JsonSerializer.Serialize(JsonSerializer.Deserialize(bytes, type, AssetJson.Options), type, AssetJson.Options)));

        Assert.Equal(reflected, generated);
        // An empty object is written as "{}", two characters, so two reads that both found nothing
        // would be equal yet fail here.
        Assert.True(generated.Length > 2, generated);
    }

    [Fact]
    public void A_type_the_build_did_not_describe_is_still_read()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var asset = device.Run(() => JsonSerializer.Deserialize<LanguageListAsset>("""{ "AvailableLanguages": [] }""", s_appOptions));

        // Proves that the read above had no build-time metadata to use. If this type is ever added
        // to the context, the test needs another type that is not.
        Assert.Null(AssetJsonContext.Default.GetTypeInfo(typeof(LanguageListAsset)));
        Assert.NotNull(asset);
    }

    public static TheoryData<string, Type> CatalogueGames => new()
    {
        { ZarizGame.CatalogueKey, typeof(ZarizConfigurationSO) },
        { "games/zodarerudoz/ZodarerudozVersus", typeof(ZodarerudozVersusConfigurationSO) },
        { "games/zodarerudoz/ZodarerudozCoop", typeof(ZodarerudozConfigurationSO) },
        { DededuzazScene.AssetKey, typeof(PunchlineConfigurationSO) },
    };

    [Theory]
    [MemberData(nameof(CatalogueGames))]
    public void A_started_device_reads_a_shipped_catalogue_entry_as_the_game_type_its_file_names(string key, Type type)
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        LoungeComposition.Start(device.Runtime);

        // Asks only for the base type, so the exact type checked below has to come from the entry
        // itself.
        var asset = device.Run(() => AssetLoader.Load<MiniGameConfigurationSO>(key));

        Assert.IsType(type, asset);
    }

    /// <summary>
    /// An unknown "$type" must end in a JsonException, not in a null or a plain base configuration.
    /// </summary>
    [Fact]
    public void A_catalogue_entry_naming_no_registered_game_is_refused()
    {
        var json = """{ "$type": "NoSuchGame", "id": "x" }""";

        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<MiniGameConfigurationSO>(json, s_appOptions));
    }
}
