/*
 * Connects the lobby manager to the device's real remote settings component instead of a fake, and
 * checks when it takes over new code settings.
 */
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Net.Eos;

namespace Lounge.Tests.Net.Eos;

public sealed class RemoteSettingsFrontTests
{
    [Fact]
    public void The_lobby_manager_reads_the_code_settings_from_the_devices_front_after_each_fetch()
    {
        using var rig = new EosSystemRig(seed: 2280);
        var host = rig.AddDevice("host");
        var (front, lobby) = host.Run(() =>
        {
            // A front with no provider answers from what the device cached of earlier fetches.
            PlayerPrefs.SetInt(ZNetLobbyManagerEOS.LobbyCodeLengthKey, 5);
            PlayerPrefs.SetString(ZNetLobbyManagerEOS.LobbyValidCharactersKey, "QRS");
            // The front must exist before the lobby manager, which is given no settings by hand
            // and has to find it.
            var f = new GameObject("RemoteSettings").AddComponent<CachedRemoteSettingsController>();
            return (f, new GameObject("ZNetLobbyManagerEOS").AddComponent<ZNetLobbyManagerEOS>());
        });
        rig.Harness.Frame();
        // Not initialised at start: the defaults stand until a fetch is announced.
        Assert.Equal((4, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters), (lobby.LobbyCodeLength, lobby.ValidLobbyCharacters));

        host.Run(() =>
        {
            // The handler runs within this call, so the new length and letters can be checked at
            // once, without a frame.
            front.TriggerRemoteSettingsFetchedEvent();
            Assert.Equal((5, "QRS"), (lobby.LobbyCodeLength, lobby.ValidLobbyCharacters));
            Assert.Matches("^[QRS]{5}$", lobby.GenerateLobbyCode());
            // After the lobby manager is destroyed, another fetch with a changed length must pass
            // without an error, which a handler left behind on a dead object could cause.
            EngineObject.DestroyImmediate(lobby.GameObject);
            PlayerPrefs.SetInt(ZNetLobbyManagerEOS.LobbyCodeLengthKey, 7);
            front.TriggerRemoteSettingsFetchedEvent();
        });
        host.AssertNoErrors();
    }
}
