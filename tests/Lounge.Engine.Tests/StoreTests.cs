/*
 * Exercises the key-value store against real files, and the device runtime that holds such a store
 * as its preferences. xUnit builds a new instance for each test case, so the constructor makes a
 * fresh folder and Dispose deletes it with whatever the case left there. Persistence is checked by
 * opening a second store on the same path, which can know only what reached the disk.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lounge-store-" + Guid.NewGuid().ToString("N"));

    public StoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var store = new KeyValueStore(path);
        store.SetString("name", "Ação \"quoted\"");
        store.SetInt("count", -42);
        // 0.1 has no exact binary form, so the exact comparison after the reload requires the
        // stored number to give back the same float.
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var again = new KeyValueStore(path);
        Assert.Equal("Ação \"quoted\"", again.GetString("name"));
        Assert.Equal(-42, again.GetInt("count"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        // A value read as another type gives the default, not a conversion.
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.Equal("", again.GetString("count"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, an array as the root, an entry with only
    /// an "x" member, and an entry whose "i" holds text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": {\"x\": 1}}")]
    [InlineData("{\"k\": {\"i\": \"text\"}}")]
    public void A_corrupt_file_is_logged_moved_aside_and_the_store_starts_empty(string contents)
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, contents);
        using var harness = new DeviceHarness(seed: 50);
        var d = harness.AddDevice("d");

        // Built inside the device's Run so that the error lands in the log checked below.
        var store = d.Run(() => new KeyValueStore(path));

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.True(d.Log.Contains("could not be read", LogLevel.Error));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new KeyValueStore(path).GetInt("fresh"));
    }

    [Fact]
    public void A_store_made_by_the_device_logs_a_damaged_file_to_that_device()
    {
        var path = Path.Combine(_dir, "damaged.json");
        File.WriteAllText(path, "{ not json");
        var log = new MemoryLogSink();
        // The factory delays building the store until the runtime asks for it; a store passed in
        // ready-made would be constructed before this runtime existed.
        using var runtime = new DeviceRuntime(new DeviceOptions { PrefsFactory = () => new KeyValueStore(path), LogSink = log, Clock = new ManualClock() });
        Assert.True(log.Contains("could not be read", LogLevel.Error));
        Assert.Empty(runtime.Prefs.Keys);
    }

    [Fact]
    public void The_device_saves_its_preferences_when_it_shuts_down()
    {
        var path = Path.Combine(_dir, "device-prefs.json");
        var runtime = new DeviceRuntime(new DeviceOptions { Prefs = new KeyValueStore(path), Clock = new ManualClock() });
        runtime.Run(() => PlayerPrefs.SetString("nick", "Zé"));
        // Setting a value writes nothing yet, so the file read below must come from Dispose.
        Assert.False(File.Exists(path));
        runtime.Dispose();
        Assert.Equal("Zé", new KeyValueStore(path).GetString("nick"));
    }
}
