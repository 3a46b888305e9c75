/*
 * Checks how remote settings are answered and cached. Before the provider is initialised, a read
 * comes from PlayerPrefs or falls back to the default; afterwards the provider answers and found
 * values are written to PlayerPrefs. FakeProvider supplies the values by overriding the protected
 * lookups, while the tests call the public TryGetRemoteSetting, so the caching around those
 * lookups is what gets tested. The return value needs care, because a missing key gives false
 * before initialisation and true after it.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class ZelkRemoteSettingsControllerTests
{
    /// <summary>A provider whose values and initialised state the test sets.</summary>
    private sealed class FakeProvider : ZelkRemoteSettingsController
    {
        public bool Initialized;
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

        public override bool IsInitialized() => Initialized;

        protected override bool _TryGetRemoteSetting(string key, bool defaultValue, out bool result) => Get(key, defaultValue, out result);
        protected override bool _TryGetRemoteSetting(string key, int defaultValue, out int result) => Get(key, defaultValue, out result);
        protected override bool _TryGetRemoteSetting(string key, long defaultValue, out long result) => Get(key, defaultValue, out result);
        protected override bool _TryGetRemoteSetting(string key, float defaultValue, out float result) => Get(key, defaultValue, out result);
        protected override bool _TryGetRemoteSetting(string key, double defaultValue, out double result) => Get(key, defaultValue, out result);
        protected override bool _TryGetRemoteSetting(string key, string defaultValue, out string result) => Get(key, defaultValue, out result);

        /// <summary>
        /// Shared by the typed overrides. The cast unboxes, so a value must be stored as exactly
        /// the type asked for: an int read as a long throws InvalidCastException. A missing key
        /// gives the default and false.
        /// </summary>
        private bool Get<T>(string key, T defaultValue, out T result)
        {
            var found = Values.TryGetValue(key, out var value);
            result = found ? (T)value! : defaultValue;
            return found;
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 60);
        public readonly TestDevice Device;
        public readonly FakeProvider Provider;

        public Fixture()
        {
            Device = Harness.AddDevice("d");
            // The component is created inside Run so that it belongs to this device.
            Provider = Device.Run(() => new GameObject("remote").AddComponent<FakeProvider>());
        }

        public T Run<T>(Func<T> func) => Device.Run(func);

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void Before_initialisation_reads_answer_from_the_device_cache_or_the_default()
    {
        using var f = new Fixture();
        f.Device.Run(() =>
        {
            // These are the cached forms by type: a bool as 0 or 1, int and float in their own
            // kinds, and long and double as text. 9000000000 wouldn't fit in an int.
            PlayerPrefs.SetInt("flag", 0);
            PlayerPrefs.SetInt("count", 7);
            PlayerPrefs.SetString("big", "9000000000");
            PlayerPrefs.SetFloat("ratio", 0.25f);
            PlayerPrefs.SetString("precise", "0.125");
            PlayerPrefs.SetString("text", "cached");
        });

        f.Device.Run(() =>
        {
            // Each default differs from the cached value, so the right answer can only have come
            // from the cache.
            Assert.True(f.Provider.TryGetRemoteSetting("flag", true, out bool flag));
            Assert.False(flag);
            Assert.True(f.Provider.TryGetRemoteSetting("count", 1, out int count));
            Assert.Equal(7, count);
            Assert.True(f.Provider.TryGetRemoteSetting("big", 1L, out long big));
            Assert.Equal(9_000_000_000L, big);
            Assert.True(f.Provider.TryGetRemoteSetting("ratio", 1f, out float ratio));
            Assert.Equal(0.25f, ratio);
            Assert.True(f.Provider.TryGetRemoteSetting("precise", 1.0, out double precise));
            Assert.Equal(0.125, precise);
            Assert.True(f.Provider.TryGetRemoteSetting("text", "default", out string text));
            Assert.Equal("cached", text);

            Assert.False(f.Provider.TryGetRemoteSetting("missing", "default", out text));
            Assert.Equal("default", text);
            // The cache holds 7 for this key, but the flag skips it, so the default 1 comes back
            // with false.
            Assert.False(f.Provider.TryGetRemoteSetting("count", 1, out count, ignorePlayerPrefs: true));
            Assert.Equal(1, count);
        });
    }

    [Fact]
    public void After_initialisation_found_values_are_cached_in_their_forms_and_missing_ones_give_the_default_and_true()
    {
        using var f = new Fixture();
        f.Provider.Initialized = true;
        f.Provider.Values["flag"] = true;
        f.Provider.Values["big"] = long.MaxValue;
        f.Provider.Values["precise"] = 0.1;
        f.Provider.Values["text"] = "remote";
        var culture = CultureInfo.CurrentCulture;
        // Brazilian Portuguese writes a decimal comma. The stored "0.1" checked below shows that
        // numbers are cached independently of the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
        try
        {
            f.Device.Run(() =>
            {
                Assert.True(f.Provider.TryGetRemoteSetting("flag", false, out bool flag));
                Assert.True(flag);
                Assert.True(f.Provider.TryGetRemoteSetting("big", 0L, out long _));
                Assert.True(f.Provider.TryGetRemoteSetting("precise", 0.0, out double _));
                Assert.True(f.Provider.TryGetRemoteSetting("text", "", out string _, ignorePlayerPrefs: true));
                // The provider doesn't have this key. Once it's initialised the call still returns
                // true with the default 5, and nothing is cached for it.
                Assert.True(f.Provider.TryGetRemoteSetting("absent", 5, out int absent));
                Assert.Equal(5, absent);

                // The fallback of -1 tells a stored 1 apart from a key that was never written.
                Assert.Equal(1, PlayerPrefs.GetInt("flag", -1));
                Assert.Equal("9223372036854775807", PlayerPrefs.GetString("big"));
                Assert.Equal("0.1", PlayerPrefs.GetString("precise"));
                // The flag passed with "text" also prevents writing to the cache, even though the
                // provider had the value.
                Assert.False(PlayerPrefs.HasKey("text"));
                Assert.False(PlayerPrefs.HasKey("absent"));
            });
        }
        finally
        {
            // Restored even when an assertion throws, so the culture doesn't leak into code that
            // runs later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_fetch_event_goes_to_its_subscribers_with_the_front()
    {
        using var f = new Fixture();
        var got = new List<ZelkRemoteSettingsController>();
        // Collects the controller the event passes, so the test sees both how often it was raised
        // and with which instance.
        f.Provider.EvtRemoteSettingsFetch += got.Add;

        f.Device.Run(f.Provider.TriggerRemoteSettingsFetchedEvent);

        Assert.Same(f.Provider, Assert.Single(got));
    }

    [Fact]
    public void The_front_without_a_provider_stays_uninitialised_and_answers_from_the_cache()
    {
        using var harness = new DeviceHarness(seed: 61);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // No provider is added, so the front never counts as initialised and reads take the
            // cache path: "ABC" is found there, and the missing code length gives 4 with false.
            var front = new GameObject("remote").AddComponent<CachedRemoteSettingsController>();
            PlayerPrefs.SetString("lobby_valid_characters", "ABC");
            Assert.False(front.IsInitialized());
            Assert.True(front.TryGetRemoteSetting("lobby_valid_characters", "XYZ", out string characters));
            Assert.Equal("ABC", characters);
            Assert.False(front.TryGetRemoteSetting("lobby_code_length", 4, out int length));
            Assert.Equal(4, length);
        });
    }
}
