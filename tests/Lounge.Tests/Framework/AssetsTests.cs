/*
 * Checks how assets are looked up, loaded and identified, with each test on its own seeded
 * harness. Language tests query a list by name, kind and active language, the last of which
 * depends on a LocalizationController added to the scene. Loading tests point AssetLoader at files
 * and check both the returned asset and the logged error. Identifier tests set an alias, call the
 * editor hooks that build the Id, and compare it with the InternalId.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class AssetsTests
{
    /// <summary>
    /// Overrides nothing, so the base class picks the active language. On a device set to
    /// Portuguese that is Portuguese, whatever the name here suggests.
    /// </summary>
    private sealed class EnglishController : LocalizationController;

    private sealed class FixedLanguage : LocalizationController
    {
        /// <summary>
        /// Fixes the active language by name, whatever the device's language is.
        /// </summary>
        protected override string GetActiveLanguageImpl() => "Spanish";
    }

    /// <summary>
    /// Builds a list whose entries are named by kind and position: English, Spanish, Spanish gives
    /// "English#0", "Spanish#1", "Spanish#2". The default is a separate object outside
    /// AvailableLanguages, so a fallback cannot be mistaken for a match at position 0. Call it
    /// inside Run, so that the assets belong to the device.
    /// </summary>
    private static LanguageListAsset List(params ZelkLanguage[] kinds)
    {
        var list = DataAsset.Create<LanguageListAsset>();
        list.DefaultLanguage = DataAsset.Create<LanguageAsset>("default");
        list.AvailableLanguages = kinds.Select((k, i) =>
        {
            var entry = DataAsset.Create<LanguageAsset>(k + "#" + i);
            entry.Kind = k;
            return entry;
        }).ToArray();
        return list;
    }

    [Fact]
    public void The_shipped_language_list_offers_English_and_Portuguese()
    {
        using var harness = new DeviceHarness(seed: 150);
        var d = harness.AddDevice("d", configure: f => f.Language(SystemLanguage.Portuguese));
        d.Run(() =>
        {
            var list = AssetLoader.Load<LanguageListAsset>(LanguageListAsset.AssetKey)!;
            Assert.Equal([ZelkLanguage.English, ZelkLanguage.Portuguese], list.AvailableLanguages.Select(l => l.Kind));
            Assert.Equal("Português", list.GetLanguageByKind(ZelkLanguage.Portuguese)!.TextLanguage);
            // Added before the active language is asked for; the list holds no active language of
            // its own in this test.
            new GameObject("localization").AddComponent<EnglishController>();
            Assert.Equal(1, list.GetActiveLanguageIndex());
            Assert.Same(list.AvailableLanguages[1], list.GetActiveLanguage());
        });
        d.AssertNoErrors();
    }

    [Fact]
    public void Lookups_by_name_are_exact_and_fall_back_to_the_default_and_position_zero()
    {
        using var harness = new DeviceHarness(seed: 151);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // Spanish is there twice so that the lookups below show the first match winning, at
            // index 1 and not 2.
            var list = List(ZelkLanguage.English, ZelkLanguage.Spanish, ZelkLanguage.Spanish);
            Assert.Same(list.DefaultLanguage, list.GetLanguageByName("Portuguese"));
            // An index of 0 means either the first entry or no match, so the index alone does not
            // tell a caller that the name is missing.
            Assert.Equal(0, list.GetLanguageIndexByName("Portuguese"));
            Assert.Same(list.DefaultLanguage, list.GetLanguageByName("spanish"));
            // The entry's own name is "Spanish#1", so the match is made on its kind.
            Assert.Same(list.AvailableLanguages[1], list.GetLanguageByName("Spanish"));
            Assert.Same(list.AvailableLanguages[1], list.GetLanguageByKind(ZelkLanguage.Spanish));
            Assert.Same(list.DefaultLanguage, list.GetLanguageByKind(ZelkLanguage.Portuguese));
            new GameObject("localization").AddComponent<FixedLanguage>();
            Assert.Equal(1, list.GetActiveLanguageIndex());
        });
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("..")]
    [InlineData("")]
    public void Keys_that_could_leave_the_data_folder_are_refused(string key)
    {
        using var harness = new DeviceHarness(seed: 152);
        var d = harness.AddDevice("d");
        Assert.False(d.Run(() => AssetLoader.TryLoad<LanguageAsset>(key, out _)));
        // The message matters as much as the false result: a key that was merely looked for and
        // not found would log another text and fail here.
        Assert.True(d.Log.Contains("[AssetLoader.TryLoad] Invalid asset key", LogLevel.Error));
    }

    [Fact]
    public void A_missing_or_damaged_asset_is_a_clear_error_and_a_loaded_one_is_kept_per_device()
    {
        using var harness = new DeviceHarness(seed: 153);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        var folder = Path.Combine(harness.RootFolder, "data");
        Directory.CreateDirectory(Path.Combine(folder, "langs"));
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{ not json");
        // Holds a comment and a trailing comma, both of which the loader has to accept. The line
        // break ends the comment; without it the rest of the object would be part of the comment.
        File.WriteAllText(Path.Combine(folder, "langs", "pt.json"), "{ \"Kind\": \"Portuguese\", // comment\n \"TextLanguage\": \"Português\", }");
        LanguageAsset? first = null;
        a.Run(() =>
        {
            // Set on each device in turn, because statics belong to the device that runs the code.
            AssetLoader.DataFolder = folder;
            Assert.Null(AssetLoader.Load<LanguageAsset>("missing"));
            Assert.Null(AssetLoader.Load<LanguageAsset>("broken"));
            first = AssetLoader.Load<LanguageAsset>("langs/pt")!;
            // The asset is named after the last part of its key, "langs/pt" giving "pt".
            Assert.Equal("pt", first.Name);
            Assert.Equal(ZelkLanguage.Portuguese, first.Kind);
            Assert.Same(first, AssetLoader.Load<LanguageAsset>("langs/pt"));
        });
        Assert.True(a.Log.Contains("[AssetLoader.TryLoad] Asset \"missing\" not found at ", LogLevel.Error));
        Assert.True(a.Log.Contains("[AssetLoader.TryLoad] Asset \"broken\" could not be read as LanguageAsset: ", LogLevel.Error));
        b.Run(() =>
        {
            AssetLoader.DataFolder = folder;
            var second = AssetLoader.Load<LanguageAsset>("langs/pt")!;
            // The second device reads the same file into its own object, which belongs to its own
            // runtime.
            Assert.NotSame(first, second);
            Assert.Same(b.Runtime, second.Runtime);
        });
    }

    /// <summary>
    /// A prefix needs both an alias that is more than blanks and UseAliasInId; if either is
    /// missing, the Id is the bare InternalId.
    /// </summary>
    [Theory]
    [InlineData("   ", true, "")]
    [InlineData("host", false, "")]
    [InlineData("host", true, "host_")]
    public void An_identifiable_asset_takes_its_alias_only_when_it_has_one_and_wants_it(string alias, bool useAlias, string prefix)
    {
        using var harness = new DeviceHarness(seed: 154);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var asset = DataAsset.Create<TestIdentifiable>();
            asset.Alias = alias;
            asset.UseAliasInId = useAlias;
            asset.EditorReset();
            // The length of a GUID written with hyphens: 32 digits and 4 hyphens.
            Assert.Equal(36, asset.InternalId.Length);
            Assert.Equal(prefix + asset.InternalId, asset.Id);
            Assert.Equal(asset.Id, asset.ToString());
        });
    }

    [Fact]
    public void Changing_only_the_case_of_the_alias_keeps_the_identifier()
    {
        using var harness = new DeviceHarness(seed: 155);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var asset = DataAsset.Create<TestIdentifiable>();
            asset.Alias = "Sumo";
            asset.EditorReset();
            var id = asset.Id;
            asset.Alias = "SUMO";
            // Validation is where a changed alias could alter the Id; a change of case alone must
            // not.
            asset.EditorValidate();
            Assert.Equal(id, asset.Id);
            var behaviour = new GameObject("b").AddComponent<TestIdentifiableBehaviour>();
            behaviour.EditorReset();
            // With no alias set, a behaviour still puts the underscore in front, whereas an asset
            // with a blank alias has no prefix at all.
            Assert.Equal("_" + behaviour.InternalId, behaviour.Id);
            var fixedId = new GameObject("c").AddComponent<TestIdentifiableBehaviour>();
            fixedId.Alias = "lobby";
            // Set before the reset, which must keep an InternalId that is already there instead of
            // making a new one.
            fixedId.InternalId = "0b7e3c1e-0000-4000-8000-000000000001";
            fixedId.EditorReset();
            Assert.Equal("lobby_0b7e3c1e-0000-4000-8000-000000000001", fixedId.Id);
        });
    }

    public sealed class TestIdentifiable : IdentifiableAsset;

    public sealed class TestIdentifiableBehaviour : IdentifiableBehaviour;
}
