/*
 * Checks what the activity and game-data controllers do at their edges, using components created
 * directly on a simulated host device. One test loads an activity with no game state machine
 * present and expects an orderly refusal; the other follows finished-game counts from the
 * configuration list through loading to the saved record. Controller calls run inside host.Run,
 * and the host's log is read afterwards for the messages they left.
 */
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.TestSupport;
using Lounge.Tests.Party.MiniGame.TapGame;

namespace Lounge.Tests.Party.MiniGame;

public sealed class ActivityAndGameDataTests
{
    [Fact]
    public void Without_a_state_machine_an_activity_is_refused_with_a_failed_future_and_quitting_forgets_it()
    {
        using var harness = new DeviceHarness(seed: 1730);
        var host = harness.AddHost();
        host.Run(() =>
        {
            var activities = new GameObject("activities").AddComponent<ActivityController>();
            var asset = TapGameScene.Asset();
            asset.Name = "TapGameAsset";
            // The refusal still hands back a future, already finished and carrying the exception,
            // so a caller that waits on it does not hang.
            Assert.False(activities.TryLoadActivity(asset, out var future));
            Assert.True(future.IsFinished);
            Assert.Equal("Game State Machine is null for activity: TapGameAsset", future.Exception!.Message);
            Assert.Null(activities.ActivityConfigurationSO);
            Assert.False(activities.TryRestartActivity());
            // Quitting with nothing loaded must be harmless, and the configuration must still be
            // null afterwards.
            activities.QuitActivity();
            Assert.Null(activities.ActivityConfigurationSO);
        });
        Assert.True(host.Log.Contains("[ActivityController.TryLoadActivity] Game State Machine is null. Can't load activity: TapGameAsset"));
    }

    [Fact]
    public void Finished_games_count_per_game_id_and_the_first_asset_of_an_id_is_found()
    {
        using var harness = new DeviceHarness(seed: 1731);
        var host = harness.AddHost();
        host.Run(() =>
        {
            // Two separate assets share one id and a third has its own, so three assets give two
            // game records.
            var tap = TapGameScene.Asset();
            var same = TapGameScene.Asset();
            var other = System.Text.Json.JsonSerializer.Deserialize<TapGameConfigurationSO>("{\"id\":\"Other_1\",\"alias\":\"Other\"}", Lounge.Framework.Core.AssetLoader.JsonOptions)!;
            var data = new GameObject("data").AddComponent<GameDataController>();
            data.GameConfig!.MiniGameConfigs = [tap, same, other];
            foreach (var game in data.GameConfig.MiniGameConfigs) data.LoadGameData(game.Id, null);
            data.GameFinished(tap);
            data.GameFinished(same);
            // Finishing two different assets of the same id adds up to 2 on one record, while the
            // record of the other id stays at 0.
            Assert.Equal(2, data.GamesData[TapGameScene.GameId].TotalGamesPlayed);
            Assert.Equal(0, data.GamesData["Other_1"].TotalGamesPlayed);
            Assert.True(data.TryGetGameConfigurationSO(TapGameScene.GameId, out var found));
            Assert.Same(tap, found);
            // The lookup is case-sensitive: the lower-case form of the id misses, and the out
            // value is reset to null rather than keeping the asset found before.
            Assert.False(data.TryGetGameConfigurationSO("tapgame_7f3a", out found));
            Assert.Null(found);
            Assert.Equal("Game_Other_1", GameDataController.GetGamePrefsKey("Other_1"));
            GameData? handed = null;
            // The callback receives the very record stored in GamesData, not a copy, so a change
            // made through either one shows in both.
            data.LoadGameData("Other_1", (_, record) => handed = record);
            Assert.Same(data.GamesData["Other_1"], handed);
        });
        Assert.True(host.Log.Contains("[GameDataController.GameFinished] Saving game data of TapGame_7f3a: {\"GameId\":\"TapGame_7f3a\",\"TotalGamesPlayed\":2}"));
    }
}
