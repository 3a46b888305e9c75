/*
 * Checks the loading of content by address through AddressableAssetsController, and the icons and
 * character models that come out of it. A Rig holds a harness, one device and a loader on it.
 * Loading takes several frames: a request is made inside Device.Run, its callback stores the
 * result, and the harness is stepped until the loader is idle or the results are complete. Most
 * tests use the shipped catalogue, the damaged icons come from a ContentFixture folder, and
 * damaged models go straight to the parser without a rig.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Platform.Content;
using Lounge.Tests.Framework.Content;
using Lounge.TestSupport;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Party.Content;

public sealed class ContentLoadTests
{
    /// <summary>A device with the shipped content catalogue (or a fixture's) and the shared loader.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 147);
        public readonly TestDevice Device;
        public readonly AddressableAssetsController Loader;

        /// <summary>
        /// The order matters: asset types are registered before the content system is set up, so
        /// that the catalogue's icons and models can be read, and the loader is created last, on a
        /// device that is ready to serve it.
        /// </summary>
        public Rig(ContentFixture? content = null)
        {
            Device = Harness.AddDevice("d");
            Device.Run(() => ContentSystem.UseAssetTypes(PartyContent.RegisterAssetTypes));
            if (content is not null) content.SetUp(Device, controllers: false);
            else ContentSystem.Configure(Device.Runtime);
            Loader = Device.Run(() => new GameObject("loader").AddComponent<AddressableAssetsController>());
        }

        /// <summary>
        /// The list is returned before the load is done and is filled later by the callback. A
        /// failed or refused load never calls back, so its list stays empty. Step the harness
        /// before reading it.
        /// </summary>
        public List<(T item, string address)> Load<T>(string address) where T : class
        {
            var got = new List<(T, string)>();
            Device.Run(() => Loader.TryLoadAsset<T>(address, (item, a) => got.Add((item, a))));
            return got;
        }

        /// <summary>
        /// Waits for success and failure alike. For an address that is not loading it returns at
        /// once, so the request has to be made first.
        /// </summary>
        public void RunUntilIdle(string address) => Harness.RunUntilOrFail(() => !Loader.IsLoading(address), "the load of " + address);

        /// <summary>
        /// Counts matching entries, so that a test can require a message exactly once and not just
        /// find it.
        /// </summary>
        public int Logged(LogLevel level, string text) => Device.Log.Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void Requests_made_while_an_address_loads_join_that_load()
    {
        using var rig = new Rig();

        var first = rig.Load<Texture2D>("PlayerIcon_Star");
        // No frame runs between the two requests, so the second one meets the first still in
        // progress.
        var second = rig.Load<Texture2D>("PlayerIcon_Star");
        Assert.True(rig.Loader.IsLoading("PlayerIcon_Star"));
        rig.RunUntilIdle("PlayerIcon_Star");

        Assert.Single(first);
        Assert.Single(second);
        Assert.Same(first[0].item, second[0].item);
        Assert.Equal("PlayerIcon_Star", second[0].address);
        Assert.Equal(1, rig.Logged(LogLevel.Warning, "[AddressableAssetsController.TryLoadAsset] Addressable already being loaded: PlayerIcon_Star"));
        Assert.Equal(1, rig.Logged(LogLevel.Info, "Loading Addressable: PlayerIcon_Star, already loading: False"));
        Assert.Equal(1, rig.Logged(LogLevel.Info, "Loading Addressable: PlayerIcon_Star, already loading: True"));
        // One handle serves both requests, because the one that joined added only its callback.
        Assert.Equal(1, rig.Loader.HeldHandleCount);

        // After completion a request is a load of its own; the content system still holds the item and hands it out.
        var third = rig.Load<Texture2D>("PlayerIcon_Star");
        rig.RunUntilIdle("PlayerIcon_Star");
        Assert.Equal(2, rig.Logged(LogLevel.Info, "Loading Addressable: PlayerIcon_Star, already loading: False"));
        Assert.Same(first[0].item, Assert.Single(third).item);
        // Handles are counted by load and not by item: one for the joined pair and one for the
        // third request, although both gave the same texture.
        Assert.Equal(2, rig.Loader.HeldHandleCount);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_failed_load_releases_its_handle_and_calls_nobody_while_a_good_one_is_kept_until_the_loader_goes()
    {
        using var rig = new Rig();

        var missing = rig.Load<Texture2D>("PlayerIcon_Nothing");
        // An empty address is refused on the spot with a warning and starts no load, so there is
        // nothing to wait for.
        var empty = rig.Load<Texture2D>("");
        rig.RunUntilIdle("PlayerIcon_Nothing");
        var good = rig.Load<GameObject>("Character_Robot");
        rig.RunUntilIdle("Character_Robot");

        Assert.Empty(missing);
        Assert.Empty(empty);
        Assert.Equal(1, rig.Logged(LogLevel.Error, "[AddressableAssetsController.OnAssetLoaded] There was an error while loading asset PlayerIcon_Nothing: Addressable loading operation failed"));
        Assert.Equal(1, rig.Logged(LogLevel.Warning, "[AddressableAssetsController.TryLoadAsset] Invalid asset address: "));
        Assert.Single(good);
        // Only the robot's handle remains, since the failed load has given its own back.
        Assert.Equal(1, rig.Loader.HeldHandleCount);

        // DestroyImmediate acts within the call, so the count can be checked without stepping a
        // frame.
        rig.Device.Run(() => EngineObject.DestroyImmediate(rig.Loader.GameObject));
        Assert.Equal(0, rig.Loader.HeldHandleCount);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_later_ones_are_not_called()
    {
        using var rig = new Rig();
        var later = new List<string>();

        rig.Device.Run(() =>
        {
            rig.Loader.TryLoadAsset<Texture2D>("PlayerIcon_Heart", (_, _) => throw new InvalidOperationException("listener broke"));
            rig.Loader.TryLoadAsset<Texture2D>("PlayerIcon_Heart", (_, a) => later.Add(a));
        });
        rig.RunUntilIdle("PlayerIcon_Heart");

        // The listeners of one load run in order inside the loader's error handling. The first
        // exception ends the round, and the load is then treated as failed: it is logged as a
        // loading error and its handle is released, even though the texture itself had loaded.
        Assert.Empty(later);
        Assert.Equal(1, rig.Logged(LogLevel.Error, "There was an error while loading asset PlayerIcon_Heart: listener broke"));
        Assert.Equal(0, rig.Loader.HeldHandleCount);
    }

    /// <summary>
    /// The rows that name Star differ in one other field, so that field is what has to fail the
    /// load. The others have an unknown symbol or are not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"symbol\": \"Blob\"}")]
    [InlineData("{\"symbol\": \"Star\", \"background\": \"red\"}")]
    [InlineData("{\"symbol\": \"Star\", \"outline\": \"#12\"}")]
    [InlineData("{\"symbol\": \"Star\", \"foreground\": \"white\"}")]
    [InlineData("{\"symbol\": \"Star\", \"size\": 100000}")]
    [InlineData("not json")]
    public void A_damaged_icon_fails_its_load_with_the_reason(string description)
    {
        // A new folder for each row keeps the cases apart, as they all use the address BadIcon.
        var folder = Path.Combine(Path.GetTempPath(), "lounge-tests", Guid.NewGuid().ToString("N"));
        using var rig = new Rig(new ContentFixture(folder).LocalAsset("BadIcon", PartyContent.IconType, description));

        var got = rig.Load<Texture2D>("BadIcon");
        rig.RunUntilIdle("BadIcon");

        Assert.Empty(got);
        Assert.Equal(1, rig.Logged(LogLevel.Error, "error while loading asset BadIcon"));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The rows are an empty part list, a negative radius, a size with two numbers, a colour with
    /// too few digits and a shape the parser does not know.
    /// </summary>
    [Theory]
    [InlineData("{\"parts\": []}")]
    [InlineData("{\"parts\": [{\"shape\": \"Sphere\", \"radius\": -1}]}")]
    [InlineData("{\"parts\": [{\"shape\": \"Cube\", \"size\": [1, 2]}]}")]
    [InlineData("{\"parts\": [{\"shape\": \"Cube\", \"color\": \"#12\"}]}")]
    [InlineData("{\"parts\": [{\"shape\": \"Torus\"}]}")]
    public void A_damaged_model_is_refused(string file)
    {
        using var runtime = new DeviceRuntime();

        // ThrowsAny accepts each exception type, because the rule is only that parsing does not
        // succeed. The parser runs inside a runtime, but needs neither a harness nor a catalogue.
        Assert.ThrowsAny<Exception>(() => runtime.Run(() => CharacterModelAsset.Parse(System.Text.Encoding.UTF8.GetBytes(file))));
    }

    [Fact]
    public void Every_configured_player_icon_is_a_distinct_white_symbol_ringed_dark_on_a_clear_ground()
    {
        using var rig = new Rig();
        var config = rig.Device.Run(() => AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey))!;
        var keys = config.PlayerIcons!.Select(r => r.AssetGUID!).ToArray();
        Assert.Equal(8, keys.Length);

        var icons = new Texture2D[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // The callback runs after the loop has moved on. A for loop has one shared variable,
            // so capturing i would make the late callbacks write to index 8, past the end; the
            // local copy keeps each icon's own slot.
            var index = i;
            rig.Device.Run(() => rig.Loader.TryLoadAsset<Texture2D>(keys[index], (t, _) => icons[index] = t));
        }
        // A failed load would leave its slot null, so this wait fails as well if one icon is
        // missing.
        rig.Harness.RunUntilOrFail(() => icons.All(t => t is not null), "the icons");

        var masks = new List<bool[]>();
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = icons[i];
            Assert.Equal((128, 128), (icon.Width, icon.Height));
            // The ground is clear, so that the player's colour shows through whichever player holds the icon.
            Assert.Equal(0, icon.GetPixel(0, 0).A);
            // The middle of the width, two rows from the edge: the symbol has to leave a margin
            // there too.
            Assert.Equal(0, icon.GetPixel(64, 2).A);
            // Walks the 16,384 pixels by one number, split into column and row: n = 300 is column
            // 44 of row 2. Blended edge pixels are left out, because only an alpha of 255 passes.
            var opaque = Enumerable.Range(0, 128 * 128).Select(n => icon.GetPixel(n % 128, n / 128)).Where(p => p.A == 255).ToList();
            Assert.True(opaque.Count(p => p == Color.White) > 1500, keys[i] + " has a white symbol");
            // A channel sum below 150 means an average below 50 for each channel.
            Assert.True(opaque.Count(p => p.R + p.G + p.B < 150) > 400, keys[i] + " is ringed dark");
            masks.Add(SymbolMask(icon, Color.Clear));
        }
        // Starting b after a compares each pair once, 28 pairs for eight icons. More than 400
        // pixels, about 2.4 % of the image, must differ.
        for (var a = 0; a < masks.Count; a++)
            for (var b = a + 1; b < masks.Count; b++)
                Assert.True(Differing(masks[a], masks[b]) > 400, $"{keys[a]} and {keys[b]} look alike");
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Every_character_of_the_customization_loads_as_a_model_and_an_icon()
    {
        using var rig = new Rig();
        var config = rig.Device.Run(() => AssetLoader.Load<CustomizationConfigurationSO>(CustomizationConfigurationSO.AssetKey))!;
        var characters = config.CharactersAddressableData!;
        Assert.NotEmpty(characters);

        var models = new Dictionary<string, GameObject>();
        var icons = new Dictionary<string, Texture2D>();
        rig.Device.Run(() =>
        {
            foreach (var c in characters)
            {
                // Results are stored under the address the callback receives, so the order in
                // which loads finish does not matter.
                rig.Loader.TryLoadAsset<GameObject>(c.Model!.AssetGUID, (m, a) => models[a] = m);
                rig.Loader.TryLoadAsset<Texture2D>(c.Icon!.AssetGUID, (t, a) => icons[a] = t);
            }
        });
        // Two characters with the same model or icon address would share a dictionary key, the
        // total would fall short of twice the characters, and the wait would fail.
        rig.Harness.RunUntilOrFail(() => models.Count + icons.Count == 2 * characters.Length, "the characters");

        foreach (var (key, blueprint) in models)
        {
            Assert.Equal(key, blueprint.Name);
            // A loaded model is a template and stays inactive, so it does not act in the scene
            // itself.
            Assert.False(blueprint.ActiveSelf);
            Assert.NotEmpty(blueprint.GetComponent<CharacterModel>()!.parts);
            Assert.NotNull(blueprint.GetComponent<CharacterAnimation>());
        }
        // The first part's tint must differ for each character. Its existence was checked in the
        // loop above.
        Assert.Equal(characters.Length, models.Values.Select(m => m.GetComponent<CharacterModel>()!.parts[0].Tint).Distinct().Count());
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Marks the fully opaque pixels whose channels differ from the ground by more than 120 in sum,
    /// row after row. Against a ground of 0, 0, 0 a white pixel gives 765 and counts, while a dark
    /// one of 30, 30, 30 gives 90 and does not, so the mask follows the symbol and not its ring.
    /// </summary>
    private static bool[] SymbolMask(Texture2D icon, Color ground)
    {
        var mask = new bool[icon.Width * icon.Height];
        for (var y = 0; y < icon.Height; y++)
            for (var x = 0; x < icon.Width; x++)
            {
                var p = icon.GetPixel(x, y);
                mask[y * icon.Width + x] = p.A == 255 && Math.Abs(p.R - ground.R) + Math.Abs(p.G - ground.G) + Math.Abs(p.B - ground.B) > 120;
            }
        return mask;
    }

    /// <summary>
    /// Zip stops at the shorter array, so both masks must have the same size; the caller has
    /// already checked that each icon is 128 by 128.
    /// </summary>
    private static int Differing(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);
}
