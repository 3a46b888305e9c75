/*
 * Measures what the host's thread allocates when three phones and two bots change their input on
 * every frame, and requires that this adds nothing lasting over an idle host. The local function
 * Frame sets the phones' input outside the measured span, then the bots' input and the host's step
 * inside it. A warm-up run comes first, then an idle run and a run with input of equal length, so
 * that their totals can be subtracted.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Party.Players;

[Collection(AllocationCollection.Name)]
public sealed class PlayersAllocationTests
{
    [Fact]
    public void A_host_frame_with_every_players_input_changing_allocates_nothing_in_the_steady_state()
    {
        using var rig = PartyRig.WithHost();
        var phones = Enumerable.Range(0, 3).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var host = rig.Host;
        var bots = host.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("EventSystemController").AddComponent<EventSystemController>();
            var button = new GameObject("Play").AddComponent<RectTransform>();
            button.SetParent(canvas.Transform);
            button.GameObject.AddComponent<Image>();
            EventSystem.Current!.SetSelectedGameObject(button.GameObject.AddComponent<Button>().GameObject);
            var controller = BotPlayersController.DoesInstanceExist()!;
            // The controller is told of the lobby before bots are added; the two bots then receive
            // ids 20000 and 20001.
            controller.OnLobbyCreated(true, default);
            controller.AddBotPlayer();
            controller.AddBotPlayer();
            return new[] { controller.GetPlayer(20000)!, controller.GetPlayer(20001)! };
        });
        var frame = 0;
        long hostBytes = 0;
        void Frame(bool measure, bool input = true)
        {
            // The low three bits of the counter move a single button bit from 128 up to 16384 and
            // round again, so the buttons differ from one frame to the next.
            frame++;
            // Action buttons: the leader's menu input follows them but they move no menu.
            var buttons = (VirtualInputAction)(128 << (frame & 7));
            // The stick turns by 0.1 radian a frame at length 1, so it keeps changing without
            // needing to be scaled back.
            var stick = new Vector2(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f));
            foreach (var p in input ? phones : Array.Empty<PartyDevice>())
            {
                using var scope = p.Device.Runtime.Enter();
                p.Registry.SetLocalPlayerVirtualInput(buttons);
                p.Registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, stick);
                p.Registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog2, -stick);
            }
            // Read after the phones' input is set, which keeps the cost of those calls out of the
            // host's total.
            var before = GC.GetAllocatedBytesForCurrentThread();
            using (var scope = host.Device.Runtime.Enter())
            {
                foreach (var bot in input ? bots : Array.Empty<BotPlayerBehaviour>())
                {
                    bot.SetVirtualInputAction(buttons);
                    bot.SetAnalogInput(AnalogInputIndex.Analog1, stick);
                }
            }
            host.Device.Step();
            if (measure) hostBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The host's interface has its own per-frame cost; the players' work is what input adds to it.
        for (var i = 0; i < 300; i++) Frame(measure: false);
        for (var i = 0; i < 200; i++) Frame(measure: true, input: false);
        var idleBytes = hostBytes;
        hostBytes = 0;
        for (var i = 0; i < 200; i++) Frame(measure: true);
        // A one-off allocation of either run may differ (a busy machine's timing can add one); a per-frame one would
        // be at least 200 times the smallest object (24 bytes), so 4,800 bytes or more.
        Assert.InRange(hostBytes - idleBytes, -2048, 2048);
        // Guards against an empty success: the last stick sent must have reached the host. After
        // 300 + 200 + 200 frames the counter is 700, so the expected angle is 70 radians.
        Assert.Equal(stickOf(frame), host.Player(phones[0].ClientId).PlayerBehaviour!.Analog1Input);
        host.Device.AssertNoErrors();

        static Vector2 stickOf(int f) => new(MathF.Cos(f * 0.1f), MathF.Sin(f * 0.1f));
    }
}
