/*
 * Tests the phone's drawing pad from pointer to host. DrawingPadRig makes the strokes one point a
 * frame, and the results are read from the pad's lines or from the events the host recorded. A
 * drawing is reported only once the finger has stayed up for a short wait: here a pause of 0.2 s
 * still joins two strokes and one of 0.5 s parts them, so the pauses decide the outcome. Sent
 * keeps growing through a test, so later checks count the earlier reports too.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.DuvadOrizav.Phone;

namespace Lounge.Tests.Games.Arena.DuvadOrizav.Phone;

public sealed class DrawingPadTests
{
    /// <summary>
    /// The rig records an event as its id, a space and its payload, so this is a whole entry of
    /// Sent.
    /// </summary>
    private const string CircleSent = """10001 {"s":"circle"}""";

    /// <summary>
    /// The line index is the stroke's place in the current drawing, from 0.
    /// </summary>
    private static int Points(DrawingPadRig p, int line) => p.Phone.Run(() => p.Pad._lineRenderers[line].Count);

    [Fact]
    public void A_circle_drawn_with_the_pointer_shows_as_a_line_under_the_finger_and_reaches_the_host_once_as_its_name()
    {
        using var p = new DrawingPadRig();
        var circle = DrawingPadRig.Circle();
        p.Stroke(circle, release: false);
        // The circle has 41 points, its last on top of its first. The lower bound leaves room for
        // points the pad does not take.
        Assert.InRange(Points(p, 0), 30, circle.Length);
        // The line's newest point is where the finger is.
        var last = p.Phone.Run(() =>
        {
            var line = p.Pad._lineRenderers[0];
            // The line keeps points in its own space, so the newest goes through the world matrix
            // to the screen and is then turned to input pixels, where y runs down.
            var screen = Vector2.Transform(line.LastPoint!.Value, line.RectTransform.WorldMatrix);
            return RectTransformUtility.ScreenPointToInput(screen, p.Phone.Device.Runtime.Facts.ScreenHeight);
        });
        Assert.InRange(Vector2.Distance(last, p.ToInput(circle[^1])), 0, 1);
        Assert.Empty(p.Sent);

        p.Input.SetPointer(InputState.MousePointerId, p.ToInput(circle[^1]), false);
        p.WaitSent(1);
        // Further frames give a second report time to arrive, which the comparison with a single
        // entry would catch.
        p.Rig.Harness.RunFrames(10);
        Assert.Equal([CircleSent], p.Sent);
        Assert.Equal(("You drew a circle!", 0), p.Phone.Run(() => (p.Screen._imageRecognizer!._matchText!.Content, p.Pad._lineRenderers[0].Count)));
        Assert.True(p.Phone.Device.Log.Contains(DuvadOrizavClientImageRecognizer.MatchLog + "circle"));
    }

    [Fact]
    public void Strokes_begun_within_the_wait_make_one_drawing_which_keeps_an_earlier_match_and_a_drawing_of_nothing_sends_null()
    {
        using var p = new DrawingPadRig();
        // A heart drawn as two halves, the second begun 0.2 s after the first ended: one drawing.
        p.Stroke(DrawingPadRig.HeartHalf(-1));
        p.Rig.Harness.AdvanceSeconds(0.2);
        Assert.Empty(p.Sent);
        p.Stroke(DrawingPadRig.HeartHalf(1));
        // The second stroke has a line of its own instead of lengthening the first, and a heart's
        // half has 25 points.
        Assert.InRange(Points(p, 1), 10, 25);
        p.WaitSent(1);
        Assert.Equal("""10001 {"s":"heart"}""", p.Sent[0]);

        // A circle, then a stray dash that spoils it: the drawing still reports the circle.
        p.Stroke(DrawingPadRig.Circle());
        p.Rig.Harness.AdvanceSeconds(0.1);
        p.Stroke(DrawingPadRig.Line(new Vector2(-200, 380), new Vector2(260, 330)));
        p.WaitSent(2);
        Assert.Equal(CircleSent, p.Sent[1]);

        // A scribble alone: the host hears of a drawing that matched nothing.
        p.Stroke(DrawingPadRig.Scribble());
        p.WaitSent(3);
        Assert.Equal("""10001 {"s":null}""", p.Sent[2]);
        Assert.Equal("", p.Phone.Run(() => p.Screen._imageRecognizer!._matchText!.Content));
        Assert.True(p.Phone.Device.Log.Contains(DuvadOrizavClientImageRecognizer.NoMatchLog));

        // Begun after the wait, the second half is a drawing of its own: two reports.
        p.Stroke(DrawingPadRig.HeartHalf(-1));
        p.Rig.Harness.AdvanceSeconds(0.5);
        p.Stroke(DrawingPadRig.HeartHalf(1));
        p.WaitSent(5);
        // Only the heart is ruled out, as what each half matches by itself, if anything, does not
        // matter here.
        Assert.DoesNotContain("heart", p.Sent[3] + p.Sent[4], StringComparison.Ordinal);
    }

    [Fact]
    public void Only_an_active_phone_sends_and_a_status_the_host_did_not_send_properly_stops_sending_with_its_reason_logged()
    {
        // In the table every bad payload follows an Active row, so the fall to None is a real
        // change and not a state left from before.
        using var p = new DrawingPadRig();
        (string Payload, DuvadOrizavPlayerStatus Status, string? Logged)[] updates =
        [
            ("""{"s":1}""", DuvadOrizavPlayerStatus.Inactive, null),
            ("""{"s":2}""", DuvadOrizavPlayerStatus.Active, null),
            ("not json", DuvadOrizavPlayerStatus.None, "[ClientStatusPayload.FromJson] Aborting:"),
            ("""{"s":2}""", DuvadOrizavPlayerStatus.Active, null),
            ("""{"s":7}""", DuvadOrizavPlayerStatus.None, "[DuvadOrizavClientScreen.UpdateScreen] Aborting: unknown player status 7"),
            ("""{"s":2}""", DuvadOrizavPlayerStatus.Active, null),
            ("""{"s":"2"}""", DuvadOrizavPlayerStatus.None, "[ClientStatusPayload.FromJson] Aborting:"),
        ];
        // Grows on the three Active rows alone, so a drawing sent under any other status makes the
        // lists differ.
        var expected = new List<string>();
        foreach (var (payload, status, logged) in updates)
        {
            p.Update((int)DuvadOrizavEventsEnum.ServerSetPlayerStatus, payload);
            // The payload stands on both sides so that a failure names the row it came from.
            Assert.Equal((payload, status), (payload, p.Phone.Run(() => p.Screen.PlayerStatus)));
            if (logged is not null) Assert.True(p.Phone.Device.Log.Contains(logged, LogLevel.Error), logged);
            // Every status draws; only Active sends.
            p.Stroke(DrawingPadRig.Circle());
            Assert.InRange(Points(p, 0), 30, 41);
            // Outlasts the wait, so the drawing is finished before the next row changes the
            // status.
            p.Rig.Harness.AdvanceSeconds(0.5);
            if (status == DuvadOrizavPlayerStatus.Active) expected.Add(CircleSent);
            Assert.Equal(expected, p.Sent);
        }
        // Another game's update type is not the screen's business.
        p.Update(10002, """{"s":1}""");
        Assert.Equal(DuvadOrizavPlayerStatus.None, p.Phone.Run(() => p.Screen.PlayerStatus));
        // The hint to look up shows only when switched off.
        p.Update((int)DuvadOrizavEventsEnum.ServerSetPlayerStatus, """{"s":1}""");
        Assert.Equal(1f, p.Phone.Run(() => p.Screen._inactiveGroup!.Alpha));

        // An opening that is false or does not parse is Inactive.
        foreach (var opening in new[] { """{"b":false}""", "{b:true}" })
        {
            // Opens as active first, so that Inactive must come from the opening under test and
            // not from the previous round.
            p.Phone.Run(() => p.Screen.SetupScreen("""{"b":true}"""));
            p.Phone.Run(() => p.Screen.SetupScreen(opening));
            Assert.Equal(DuvadOrizavPlayerStatus.Inactive, p.Phone.Run(() => p.Screen.PlayerStatus));
        }
    }

    [Fact]
    public void Escape_during_a_drawing_discards_it_unsent()
    {
        using var p = new DrawingPadRig();
        var circle = DrawingPadRig.Circle();
        p.Stroke(circle, release: false);
        p.Input.SetKey(Key.Escape, true);
        p.Rig.Harness.Frame();
        p.Input.SetKey(Key.Escape, false);
        Assert.Equal(0, Points(p, 0));
        // The pointer is still down from the first stroke. Moving on and then lifting it must not
        // bring the discarded drawing back or start one that is sent.
        p.Stroke(circle[^5..]);
        p.Rig.Harness.AdvanceSeconds(0.5);
        Assert.Empty(p.Sent);
    }

    [Fact]
    public void A_touch_within_the_threshold_adds_no_point_a_long_stroke_shows_only_its_newest_points_and_a_fifth_stroke_starts_afresh()
    {
        using var p = new DrawingPadRig();
        var updates = 0;
        p.Phone.Run(() => p.Pad.LinesUpdated += () => updates++);
        // 400 dpi: 0.05 in is 20 px.
        p.Stroke([Vector2.Zero, new Vector2(12, 9)], release: false);
        Assert.Equal((1, 1), (Points(p, 0), updates));
        // The pointer was never lifted, so this carries on the same stroke. It lies 30 px from the
        // first point and is taken.
        p.Stroke([new Vector2(30, 0)], release: false);
        Assert.Equal((2, 2), (Points(p, 0), updates));
        p.Input.SetPointer(InputState.MousePointerId, p.ToInput(new Vector2(30, 0)), false);
        p.Rig.Harness.AdvanceSeconds(0.5);

        p.Phone.Run(() => p.Pad._maxLinePoints = 10);
        // Neighbouring points are about 202 px apart, so all 30 pass the threshold.
        var zigzag = Enumerable.Range(0, 30).Select(i => new Vector2(-400 + 27 * i, i % 2 == 0 ? -100 : 100)).ToArray();
        p.Stroke(zigzag, release: false);
        // The line holds the 10 newest points while PointsAdded counts all 30 of the stroke.
        Assert.Equal((10, 30), p.Phone.Run(() => (p.Pad._lineRenderers[0].Count, p.Pad.PointsAdded(0))));
        // The newest point sits at the last index, so the kept points stay in drawing order.
        Assert.Equal(p.Phone.Run(() => p.Pad._lineRenderers[0][9]), p.Phone.Run(() => p.Pad._lineRenderers[0].LastPoint));
        p.Input.SetPointer(InputState.MousePointerId, p.ToInput(zigzag[^1]), false);
        p.Rig.Harness.AdvanceSeconds(0.5);

        // Five dashes, each begun within the wait: the fifth is past the four strokes a drawing holds, so the lines
        // clear and it starts a drawing of its own.
        p.Phone.Run(() => p.Pad._maxLinePoints = 256);
        for (var i = 0; i < 5; i++)
        {
            p.Stroke(DrawingPadRig.Line(new Vector2(-300, -300 + 120 * i), new Vector2(300, -300 + 120 * i), 6));
            var counts = Enumerable.Range(0, 4).Select(line => Points(p, line)).ToArray();
            // Each dash has 7 points. After the third the lines hold 7, 7, 7, 0, and after the
            // fifth 7, 0, 0, 0.
            Assert.Equal(i < 4 ? Enumerable.Range(0, 4).Select(line => line <= i ? 7 : 0) : [7, 0, 0, 0], counts);
        }
    }
}
