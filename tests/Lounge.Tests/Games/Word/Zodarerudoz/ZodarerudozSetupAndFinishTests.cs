using Lounge.Engine;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Games.Word.Zodarerudoz.Host;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozSetupAndFinishTests
{
    [Fact]
    public void The_setup_overlays_round_selector_writes_the_round_count_clamped_and_ignores_other_texts()
    {
        using var rig = new ZodarRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        rig.Frames(6);
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozSetupServerScreen>()!);
        rig.Host.Run(() =>
        {
            Assert.True(setup.IsScreenVisible);
            Assert.Same(game.GameConfiguration, setup.Configuration);
            Assert.Equal("3", setup._roundCountSelectorUI!.Value);
            setup._roundCountSelectorUI.OnButtonClick_IncreaseOption();
            Assert.Equal(4, game.GameConfiguration!.RoundCount);
            setup.OnRoundCountOptionChanged(0, "5");
            Assert.Equal(5, game.GameConfiguration.RoundCount);
            setup.OnRoundCountOptionChanged(0, "99");
            Assert.Equal(10, game.GameConfiguration.RoundCount);
            setup.OnRoundCountOptionChanged(0, "five");
            Assert.Equal(10, game.GameConfiguration.RoundCount);
        });
        // Coop's setup takes only a Coop configuration.
        Assert.Null(rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopSetupServerScreen>()));

        // Grid size and guessing time within their ranges; a smaller grid is drawn again when the game starts.
        var config = (ZodarerudozVersusConfiguration)rig.Host.Run(() => game.GameConfiguration!);
        rig.Host.Run(() =>
        {
            Assert.Equal(["3", "4", "5"], setup._gridSizeSelectorUI!._options);
            Assert.Equal(["30", "45", "60", "75", "90", "105", "120"], setup._timeLimitSelectorUI!._options);
            Assert.Equal("45", setup._timeLimitSelectorUI.Value);
            setup._gridSizeSelectorUI.OnButtonClick_DecreaseOption();
            setup._timeLimitSelectorUI.OnButtonClick_IncreaseOption();
            setup.OnTimeLimitOptionChanged(0, "200");
        });
        Assert.Equal((3, 120), (config.GridSize, config.RoundTimeInSeconds));
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Frames(4);
        Assert.Equal((3, 3, 9), rig.Host.Run(() => (game.RowWordIds.Count, ZodarerudozWordLibrary.GridSize, game.AvailableClueCards.Count)));
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozVersusServerScreen>()!);
        Assert.Equal(9, rig.Host.Run(() => screen.Grid!.RowCount * screen.Grid.ColumnCount));
    }

    [Fact]
    public void The_coop_finish_shows_the_rounds_won_and_their_category()
    {
        using var rig = new ZodarRig();
        rig.AddBot();
        rig.AddBot();
        rig.AddBot();
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId, c => c.RoundCount = 1);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.FrameSeconds = 0.1f;
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", maxFrames: 3000);
        rig.Frames(5);
        var finished = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopGameFinishedScreen>()!);
        var won = rig.Host.Run(() => game.RightGuessesCount);
        rig.Host.Run(() =>
        {
            Assert.True(finished.IsScreenVisible);
            Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), finished._rightGuessesText!.Content);
            Assert.Equal(won == 0 ? "Keep practising" : "Good team", finished._resultCategory!.Content);
        });
    }
}
