/*
 * Runs a whole Sumo match with one phone and three bots to show that crates work in real play and
 * not only when a test breaks them. It shortens the spawn waits, plays until a bot holds one of
 * the controller's available power-ups, then plays on to the next round finish and looks for
 * leftover crates. The search is bounded by generous limits, since the bots decide when a crate
 * breaks.
 */
using Lounge.Engine;
using Lounge.Games.Arena.Sumo.Crates;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Games.Arena.Sumo.Crates;

/// <summary>Crates in whole Sumo rounds: bots go for them, ram them open and hold the shipped power-up inside.</summary>
public sealed class SumoCrateMatchTests
{
    [Fact]
    public void A_bot_breaks_a_crate_and_holds_its_power_up_and_the_round_ends_with_no_crate_left()
    {
        using var rig = new SumoRig();
        rig.JoinPhone("Ana");
        for (var i = 0; i < 3; i++) rig.AddBot();
        var kinds = rig.RecordKinds();
        rig.StartActivity(maxScore: 3, roundTime: 120);
        // Waits of 1 to 2 s give the bots many crates to go for. The range is set before the match
        // starts, so the first round already uses it.
        rig.Host.Run(() =>
        {
            rig.Asset.Configuration!.PowerupSpawnTimeRange.Min = 1;
            rig.Asset.Configuration.PowerupSpawnTimeRange.Max = 2;
        });
        rig.StartGameAndWaitForMatch();
        var shipped = rig.Host.Run(() => Lounge.Games.Arena.PowerUps.BasePowerUpController.DoesInstanceExist()!.AvailableSkillSettings.ToList());
        Assert.NotEmpty(shipped);

        var dropped = 0;
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() =>
        {
            var spawner = EngineObject.FindFirstObjectByType<SumoPowerUpSpawnerController>()!;
            // The highest count seen is kept, because the crate that gave the power-up may already
            // have left the list when the condition comes true.
            dropped = Math.Max(dropped, spawner.SpawnedCrates.Count);
            return rig.Game.ScenePlayers.Any(b => EngineObject.IsAlive(b) && b.PlayerData is { IsBot: true }
                && b.PowerUpBehaviour?.AvailablePowerUpSkillSO is { } held && shipped.Contains(held));
        }), "a bot holding a crate's power-up", 60 * 60 * 6);
        Assert.True(dropped > 0);

        // Rounds may have finished during the long wait above, so the test counts them now and
        // waits for one more.
        var finishes = kinds.Count(k => k == GameMessageKind.RoundFinish);
        rig.Harness.RunUntilOrFail(() => kinds.Count(k => k == GameMessageKind.RoundFinish) > finishes, "the round's finish", 60 * 200);
        rig.Harness.Frame();
        Assert.Empty(rig.Host.Run(() => EngineObject.FindObjectsByType<SumoPowerUpCrate>()));
        rig.Host.Device.AssertNoErrors();
    }
}
