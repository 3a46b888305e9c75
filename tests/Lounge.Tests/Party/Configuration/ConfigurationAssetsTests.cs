/*
 * Checks the defaults and limits of a mini-game configuration, the run-time copy that an asset
 * hands out apart from its edited values, and the shipped colour, icon, character and bot data. A
 * small sample asset defined here is read from JSON with the options of AssetLoader, so the same
 * converters and naming rules apply as for shipped assets. Assets are created and loaded inside a
 * harness device, while plain configuration objects and the bot file are tested without one.
 */
using System.Numerics;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.Configuration;

public sealed class ConfigurationAssetsTests
{
    /// <summary>
    /// Adds one plain number and one list to the base configuration. The list matters most: only a
    /// deep copy keeps a word added to one configuration out of the other.
    /// </summary>
    internal sealed class SampleConfiguration : MiniGameConfiguration
    {
        public int TimeLimit = 30;
        public List<string> Words = ["a", "b"];
    }

    internal sealed class SampleGameSO : MiniGameConfigurationSO<SampleConfiguration>;

    /// <summary>
    /// The values differ from the defaults (5 rounds against 3, 45 against 30, one word against
    /// two), so a field that was not read would be noticed. The keys mix both casings, and both
    /// have to be matched.
    /// </summary>
    private const string SampleJson = """
        {
          "id": "sample", "alias": "Sample", "sceneAsset": "Sample_Scene",
          "configuration": { "roundCount": 5, "TimeLimit": 45, "Words": ["x"] }
        }
        """;

    private static SampleGameSO Sample() => JsonSerializer.Deserialize<SampleGameSO>(SampleJson, AssetLoader.JsonOptions)!;

    [Fact]
    public void A_new_configuration_holds_the_defaults()
    {
        var c = new MiniGameConfiguration();
        Assert.Equal((3, 2, 8), (c.RoundCount, c.MinimumPlayers, c.MaximumPlayers));
        Assert.Equal((1, 99), ((int, int))c.RoundCountSetupMinMaxValue);
        Assert.Equal("DefaultGame", c.JoystickActionMap);
        // Joining the flags with || makes one assertion require that all three are false.
        Assert.False(c.UseRoundCount || c.JoystickSupported || c.HideGameScreenOnPause);
    }

    /// <summary>
    /// A value below the range gives the minimum (0 becomes 1), one above gives the maximum (150
    /// becomes 99) and one inside is kept. A range of 5 to 5 pins the count to 5 whatever is set.
    /// </summary>
    [Theory]
    [InlineData(1, 99, 0, 1)]
    [InlineData(1, 99, 150, 99)]
    [InlineData(1, 99, 42, 42)]
    [InlineData(5, 5, 1, 5)]
    [InlineData(5, 5, 9, 5)]
    public void The_round_count_setter_clamps_to_the_setup_range(int min, int max, int value, int stored)
    {
        // The range has to be in place first, because RoundCount is clamped when it is set,
        // against the range of that moment.
        var c = new MiniGameConfiguration { RoundCountSetupMinMaxValue = new(min, max) };
        c.RoundCount = value;
        Assert.Equal(stored, c.RoundCount);
    }

    [Fact]
    public void A_range_with_its_maximum_below_its_minimum_refuses_a_round_count()
    {
        var c = new MiniGameConfiguration { RoundCountSetupMinMaxValue = new(10, 2) };
        // The inverted range itself is accepted; the exception comes when a count is set, as there
        // is no value that 5 could be clamped to.
        Assert.Throws<ArgumentException>(() => c.RoundCount = 5);
    }

    [Fact]
    public void The_run_time_copy_is_independent_and_cleared_copies_start_from_the_edited_values()
    {
        using var harness = new DeviceHarness(seed: 1600);
        harness.AddDevice("d").Run(() =>
        {
            var asset = Sample();
            var copy = asset.Configuration!;
            Assert.NotSame(asset.EditedConfiguration, copy);
            // The copy is made once and then kept, so the property and the method give the same
            // object until the configuration is cleared.
            Assert.Same(copy, asset.GetConfiguration());
            Assert.Equal((5, 45, "x"), (copy.RoundCount, copy.TimeLimit, copy.Words.Single()));

            copy.RoundCount = 9;
            // The list and the range are changed in place and not replaced. If the copy shared its
            // list with the edited configuration, the added word would show up there.
            copy.Words.Add("y");
            copy.RoundCountSetupMinMaxValue.Max = 20;
            Assert.Equal(5, asset.EditedConfiguration!.RoundCount);
            Assert.Single(asset.EditedConfiguration.Words);
            Assert.Equal(99, asset.EditedConfiguration.RoundCountSetupMinMaxValue.Max);

            asset.ClearConfiguration();
            var fresh = asset.Configuration!;
            Assert.NotSame(copy, fresh);
            // The new copy has 5 rounds and one word, not the 9 rounds and two words of the
            // dropped one, so it was built from the edited values.
            Assert.Equal((5, 1), (fresh.RoundCount, fresh.Words.Count));
        });
    }

    [Fact]
    public void Validation_replaces_a_missing_configuration_by_the_defaults()
    {
        using var harness = new DeviceHarness(seed: 1601);
        harness.AddDevice("d").Run(() =>
        {
            var asset = JsonSerializer.Deserialize<SampleGameSO>("""{ "id": "s" }""", AssetLoader.JsonOptions)!;
            Assert.Null(asset.Configuration);
            // Until validation runs, an asset without a configuration in its JSON gives null. The
            // replacement is of the asset's own configuration type, as its TimeLimit of 30 shows.
            asset.OnValidate();
            Assert.Equal(30, asset.Configuration!.TimeLimit);
        });
    }

    [Fact]
    public void An_activity_without_a_scene_is_up_to_date_and_one_with_an_unchecked_scene_is_not()
    {
        using var harness = new DeviceHarness(seed: 1602);
        harness.AddDevice("d").Run(() =>
        {
            ContentSystem.Configure(DeviceRuntime.CurrentOrThrow);
            // An empty scene address means there is nothing to download, so the asset counts as up
            // to date and has no download object.
            var empty = JsonSerializer.Deserialize<SampleGameSO>("""{ "id": "e", "sceneAsset": "" }""", AssetLoader.JsonOptions)!;
            Assert.True(empty.IsSceneAddressableUpToDate);
            Assert.Null(empty.SceneDownloadableObject);

            var asset = Sample();
            Assert.Equal("sample", asset.GetName());
            Assert.False(asset.IsSceneAddressableUpToDate);
            // Two reads have to give the same object, since it holds the download state and a new
            // one on each read would lose it.
            Assert.Same(asset.SceneDownloadableObject, asset.SceneDownloadableObject);
            Assert.NotEqual(AddressableDownloadableObject.State.Downloaded, asset.SceneDownloadableObject!.DownloadState);
        });
    }

    [Fact]
    public void The_shipped_game_configuration_has_eight_distinct_colours_and_icons()
    {
        using var harness = new DeviceHarness(seed: 1603);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var config = AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey)!;
            Assert.Equal(8, config.PlayerColors!.Length);
            Assert.Equal(8, config.PlayerColors.Distinct().Count());
            Assert.Equal(8, config.PlayerIcons!.Select(i => i.AssetGUID).Distinct().Count());
            // Channels are stored as fractions of 255: 0xE6 is 230, and 230 / 255 is about 0.902.
            Assert.Equal(new Vector4(0xE6 / 255f, 0x9F / 255f, 0f, 1f), config.GetPlayerColor(0));
            Assert.Equal("#DDDDDDFF", RgbaHexArrayJsonConverter.ToHex(config.GetPlayerColor(7)));
        });
        d.AssertNoErrors();
    }

    /// <summary>
    /// With eight colours the valid indices are 0 to 7, so the rows lie just past each end. Neither
    /// may throw.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_player_index_without_a_colour_logs_and_gives_opaque_black(int index)
    {
        using var harness = new DeviceHarness(seed: 1604);
        var d = harness.AddDevice("d");
        var color = d.Run(() => AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey)!.GetPlayerColor(index));
        Assert.Equal(new Vector4(0, 0, 0, 1), color);
        Assert.Contains(d.Errors, e => e.Message == $"Could not retrieve player color for index: {index}");
    }

    [Fact]
    public void A_random_model_comes_from_the_characters_and_none_without_characters()
    {
        using var harness = new DeviceHarness(seed: 1605);
        harness.AddDevice("d").Run(() =>
        {
            var config = AssetLoader.Load<CustomizationConfigurationSO>(CustomizationConfigurationSO.AssetKey)!;
            var models = config.CharactersAddressableData!.Select(c => c.Model!.AssetGUID).ToHashSet();
            Assert.True(models.Count >= 2);
            // Comparing the sets shows that no foreign address is drawn and that each character
            // can be. With two models and even odds, the chance of missing one in 200 draws is 2 ×
            // 0.5^200.
            var drawn = Enumerable.Range(0, 200).Select(_ => config.GetRandomPlayerModelAddress()!).ToHashSet();
            Assert.Equal(models, drawn);
            Assert.Null(DataAsset.Create<CustomizationConfigurationSO>().GetRandomPlayerModelAddress());
        });
    }

    [Fact]
    public void The_bots_configuration_reads_as_distinct_names_equal_by_ordinal_name()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "party", "BotsBaseConfig.json"));
        // Default serializer options are used here, so the keys in the file must match the
        // property names in case as well.
        var bots = JsonSerializer.Deserialize<List<BotConfigData>>(text)!;
        Assert.True(bots.Count >= 2);
        // Distinct relies on the value equality of BotConfigData, so a repeated name would lower
        // the count.
        Assert.Equal(bots.Count, bots.Distinct().Count());
        Assert.Equal(new BotConfigData { Name = "Ada" }, new BotConfigData { Name = "Ada" });
        Assert.NotEqual(new BotConfigData { Name = "Ada" }, new BotConfigData { Name = "ada" });
    }
}
