/*
 * Brings up a simulated host with phones in a seeded rig and checks the player rows on the host's
 * room screen. Each test takes the host to its home screen, joins phones with the lobby code, then
 * reads row fields inside host.Run. One test follows rows from joining to leaving; the other hands
 * round-trip times straight to a row's ping display and reads the bar.
 */
using Lounge.Engine;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.TestSupport;
using Xunit;
using Lounge.Screens.Host.Room;

namespace Lounge.Tests.Screens.Host;

public sealed class PlayerListTests
{
    private static PlayerListWidget List(TestDevice host) => host.Run(() => EngineObject.FindFirstObjectByType<PlayerListWidget>()!);

    /// <summary>
    /// List goes through host.Run as well, so one Run nests in another here. The array is built
    /// inside the outer Run, so callers compare plain strings.
    /// </summary>
    private static string[] Names(TestDevice host) => host.Run(() => List(host).ShownRows.Select(r => r._playerNameText!.Content).ToArray());

    [Fact]
    public void Joined_phones_show_with_icon_colour_and_leader_mark_and_a_phone_that_leaves_is_removed_at_once()
    {
        using var rig = new ScreensRig(seed: 701);
        var host = MainMenuTests.HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        // ToArray runs the lazy Select at once, so the phones join one after another with players
        // 1, 2 and 3.
        var phones = new[] { "Ana", "Bruno", "Caio" }.Select((n, i) =>
        {
            var phone = MainMenuTests.JoinPhone(rig, host, code, "phone-" + n, players: i + 1);
            return phone;
        }).ToArray();
        // All holds for an empty list, so the count of three is checked as well.
        rig.RunUntil(() => Names(host).All(n => n.Length > 0) && Names(host).Length == 3, "three named rows", maxFrames: 300);

        host.Run(() =>
        {
            var rows = List(host).ShownRows.ToArray();
            Assert.Equal(3, rows.Length);
            Assert.True(rows[0]._leaderIconGroup!.ActiveSelf);
            Assert.False(rows[1]._leaderIconGroup!.ActiveSelf);
            foreach (var row in rows)
            {
                var c = row.PlayerData!.PlayerColor;
                Assert.Equal(Color.FromFloats(c.X, c.Y, c.Z, c.W), row._playerIcon!._playerBgImage!.Color);
                Assert.NotEqual(Color.Clear, row._playerIcon._playerBgImage.Color);
                Assert.True(row._playerPingDisplay!.Configured);
            }
        });
        // Taken before the leave, so the rows that remain can be compared by name and order.
        var before = Names(host);

        // Index 1 is the middle phone, so its removal must close a gap between two rows that stay.
        phones[1].Run(() => ZNetNetworkController.Instance!.StopClient());
        rig.RunUntil(() => Names(host).Length == 2, "the leaver's row removed", maxFrames: 120);

        Assert.Equal([before[0], before[2]], Names(host));
    }

    /// <summary>
    /// The cases sit at the band edges: 60 still fills the bar, 61 drops it to 0.6 and 121 to 0.3.
    /// </summary>
    [Theory]
    [InlineData(60, 1f)]
    [InlineData(61, 0.6f)]
    [InlineData(121, 0.3f)]
    public void A_reported_round_trip_time_fills_the_bar_by_its_band(long roundTrip, float fill)
    {
        using var rig = new ScreensRig(seed: 702);
        var host = MainMenuTests.HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        MainMenuTests.JoinPhone(rig, host, code);

        var ping = host.Run(() => List(host).ShownRows.First()._playerPingDisplay!);
        host.Run(() => ping.OnClientRoundTripTimeChanged(roundTrip));

        Assert.Equal(fill, host.Run(() => ping._pingFillImage!.FillAmount), 3);
        Assert.Equal(roundTrip, host.Run(() => ping.ShownPing));
    }
}
