/*
 * Checks how AssetJson.Options reads asset files, both by deserialising small JSON texts and by
 * listing the members that the options' type info keeps. The nested types supply the cases:
 * settable members, get-only members, and members bound through a constructor. MixedAsset is read
 * inside a harness device, while Bound needs none.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Platform.Content;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.Content;

public sealed class AssetJsonTests
{
    /// <summary>An asset with every kind of member an asset file may or may not set.</summary>
    public sealed class MixedAsset : DataAsset
    {
        public int Rounds { get; set; }
        public string title = "";
        public List<string> Tags { get; } = [];
        [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
        public List<string> Filled { get; } = [];
        public int Doubled => Rounds * 2;
        /// <summary>
        /// The getter throws and Deep builds itself without end, so an attempt to read or fill this
        /// member would break the test loudly.
        /// </summary>
        public Deep Computed => throw new InvalidOperationException("never read from a file");
    }

    public sealed class Deep
    {
        /// <summary>
        /// Constructing one Deep constructs the next, so no instance can be completed.
        /// </summary>
        public Deep Next { get; set; } = new();
    }

    /// <summary>A type read through its constructor: its get-only members bind to the parameters.</summary>
    public sealed class Bound(string text, int count)
    {
        public string Text { get; } = text;
        public int Count { get; } = count;
        public string Shout => Text.ToUpperInvariant();
    }

    [Fact]
    public void Reading_keeps_what_a_file_sets_and_leaves_out_members_it_cannot_set()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var asset = device.Run(() => JsonSerializer.Deserialize<MixedAsset>(
            """{ "Rounds": 3, "title": "t", "Tags": ["x"], "Filled": ["a", "b"], "Doubled": 9, "InstanceId": 77, "Name": "n", /* c */ }""",
            AssetJson.Options)!);

        Assert.Equal(3, asset.Rounds);
        Assert.Equal("t", asset.title);
        // Tags has no setter, so the file's "x" is dropped; Filled has none either, but its
        // Populate attribute lets the reader add to the existing list.
        Assert.Empty(asset.Tags);
        Assert.Equal(["a", "b"], asset.Filled);
        Assert.NotEqual(77, asset.InstanceId);

        var names = AssetJson.Options.GetTypeInfo(typeof(MixedAsset)).Properties.Select(p => p.Name).Order().ToArray();
        Assert.Equal(["Filled", "Rounds", "title"], names);
    }

    [Fact]
    public void Constructor_bound_members_stay()
    {
        var bound = JsonSerializer.Deserialize<Bound>("""{ "Text": "hi", "Count": 2, "Shout": "no" }""", AssetJson.Options)!;

        // Shout matches no constructor parameter, so the file's "no" is ignored.
        Assert.Equal(("hi", 2), (bound.Text, bound.Count));
        Assert.Equal(["Count", "Text"], AssetJson.Options.GetTypeInfo(typeof(Bound)).Properties.Select(p => p.Name).Order().ToArray());
    }
}
