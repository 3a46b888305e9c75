using Lounge.Engine;
using Lounge.Framework;
using Lounge.Net.Eos;

namespace Lounge.Tests.Net.Eos;

public sealed class RemoteSettingsFrontTests
{
    /// <summary>A remote-settings provider whose values and initialised state the test sets.</summary>
    private sealed class TestProvider : ZelkRemoteSettingsController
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

        private bool Get<T>(string key, T defaultValue, out T result)
        {
            var found = Values.TryGetValue(key, out var value);
            result = found ? (T)value! : defaultValue;
            return found;
        }
    }

    [Fact]
    public void The_lobby_manager_reads_the_code_settings_from_the_devices_front_at_start_and_after_each_fetch()
    {
        using var rig = new EosSystemRig(seed: 2280);
        var host = rig.AddDevice("host");
        var (provider, lobby) = host.Run(() =>
        {
            var p = new GameObject("RemoteSettings").AddComponent<TestProvider>();
            p.Initialized = true;
            p.Values[ZNetLobbyManagerEOS.LobbyCodeLengthKey] = 5;
            p.Values[ZNetLobbyManagerEOS.LobbyValidCharactersKey] = "QRS";
            return (p, new GameObject("ZNetLobbyManagerEOS").AddComponent<ZNetLobbyManagerEOS>());
        });
        rig.Harness.Frame();
        Assert.Equal((5, "QRS"), (lobby.LobbyCodeLength, lobby.ValidLobbyCharacters));

        host.Run(() =>
        {
            provider.Values[ZNetLobbyManagerEOS.LobbyCodeLengthKey] = 6;
            provider.TriggerRemoteSettingsFetchedEvent();
            Assert.Matches("^[QRS]{6}$", lobby.GenerateLobbyCode());
        });
    }
}
