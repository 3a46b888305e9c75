using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.TestSupport;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Word.Common;

/// <summary>Each word game's host round clock, over whole games on the manual clock: it is seen only while it counts or waits for its round.</summary>
public sealed class RoundClockVisibilityTests
{
    // A stopped clock may take its fade and a few frames more to go.
    private const double Grace = ZarizClockUI.FadeOutSeconds + 0.1;

    public static TheoryData<string> Games => ["Zariz", "Zodarerudoz", "Dededuzaz"];

    /// <summary>How much of the clock shows: its groups' alphas up to the root, 0 when any of them is inactive.</summary>
    internal static float ShownAlpha(Transform node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (!n.GameObject.ActiveSelf) return 0f;
            foreach (var group in n.GameObject.GetComponents<CanvasGroup>()) alpha *= group.Alpha;
        }
        return alpha;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_round_clock_disappears_once_its_round_is_over_and_stays_away_until_the_next_round_is_prepared(string name)
    {
        // Nobody answers: every clock runs out, then the results, the winner and the ranking follow.
        var (rig, harness, host, finished) = Play(name);
        using (rig)
        {
            var stoppedAt = new Dictionary<ZarizClockUI, double>();
            var wasRunning = new HashSet<ZarizClockUI>();
            var seenRunning = false;
            var faults = new List<string>();
            host.Run(() => host.Queue.OnGameMessageLowPriority += m =>
            {
                // The next round's preparation brings the clock back at rest.
                if ((GameMessageKind)m.GetMessageKind() == GameMessageKind.RoundStartTransition)
                {
                    wasRunning.Clear();
                    stoppedAt.Clear();
                }
            });
            double? endAt = null;
            for (var frame = 0; frame < 60 * 600 && (endAt is null || harness.Clock.Now < endAt + 5); frame++)
            {
                harness.Frame();
                var now = harness.Clock.Now;
                if (endAt is null && finished()) endAt = now;
                host.Run(() =>
                {
                    foreach (var clock in EngineObject.FindObjectsByType<ZarizClockUI>())
                    {
                        var shown = ShownAlpha(clock.Transform) > 0.01f;
                        if (clock.RoundStarted)
                        {
                            seenRunning |= shown;
                            wasRunning.Add(clock);
                            stoppedAt.Remove(clock);
                            continue;
                        }
                        if (!wasRunning.Contains(clock)) continue;
                        if (!stoppedAt.TryGetValue(clock, out var since)) stoppedAt[clock] = since = now;
                        if (shown && now - since > Grace && faults.Count < 5)
                            faults.Add($"{clock.Name} seen {now - since:0.0} s after it stopped, at message {host.Queue.CurrentMessage?.GetMessageKind()}");
                    }
                });
            }
            Assert.NotNull(endAt);
            Assert.True(seenRunning, "no clock was seen counting");
            Assert.Empty(faults);
        }
    }

    // Starts a one-round game (Dededuzaz: its shipped rounds) and gives its rig, its harness, the host and whether it has finished.
    private static (IDisposable Rig, DeviceHarness Harness, PartyDevice Host, Func<bool> Finished) Play(string name)
    {
        switch (name)
        {
            case "Zariz":
            {
                var rig = new ZarizRig();
                rig.JoinPhone("Ana");
                rig.JoinPhone("Bo");
                var game = rig.StartActivity(rounds: 1, roundTime: 15);
                Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
                return (rig, rig.Harness, rig.Host, () => rig.Host.Run(() => game.State) == MiniGameState.GameFinished);
            }
            case "Zodarerudoz":
            {
                var rig = new ZodarRig();
                rig.JoinPhone("Ana");
                rig.JoinPhone("Bo");
                rig.JoinPhone("Cy");
                var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId, c => c.RoundCount = 1);
                ZodarerudozVersusFlowTests.StartGuessing(rig, game);
                return (rig, rig.Harness, rig.Host, () => rig.Host.Run(() => game.State) == MiniGameState.GameFinished);
            }
            default:
            {
                var rig = new DededuzazRig { WithScreens = true };
                rig.JoinPhone("Ana");
                rig.AddBot();
                rig.AddBot();
                var game = rig.StartActivity(botChance: 100);
                Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
                return (rig, rig.Harness, rig.Host, () => rig.Host.Run(() => game.State) == MiniGameState.GameFinished);
            }
        }
    }
}
