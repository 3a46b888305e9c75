/*
 * Drives ImageGesture touch by touch and checks what it reports. Watched builds a gesture on the
 * shipped templates and records its events in lists, and Draw plays one stroke as a down, moves
 * and an up. Tests then compare the recorded history with the gesture's final state. They cover
 * matching across strokes, the stroke limit, bounds on input, and distances measured in screen
 * units.
 */
using System.Numerics;
using Lounge.Platform.Gestures;

namespace Lounge.Platform.Tests.Gestures;

public sealed class ImageGestureTests
{
    private static (ImageGesture Gesture, List<(GestureState State, Vector2 Focus, int Strokes, string? Match)> Seen, List<int> Exceeded) Watched(int maximumStrokes = 2)
    {
        var gesture = new ImageGesture(Drawings.Shipped, maximumStrokes) { PixelsPerUnit = 400 };
        var seen = new List<(GestureState, Vector2, int, string?)>();
        var exceeded = new List<int>();
        // The same gesture object is passed at every event and goes on changing, so its values are
        // copied here as they stand at that moment.
        gesture.StateUpdated += g => seen.Add((g.State, g.FocusPoint, g.StrokeCount, g.MatchedTemplate?.Name));
        gesture.MaximumStrokeCountExceeded += g => exceeded.Add(g.StrokeCount);
        return (gesture, seen, exceeded);
    }

    /// <summary>
    /// Raises one touch event per point and needs at least two points, since the first is the touch
    /// down and the last the touch up.
    /// </summary>
    private static void Draw(ImageGesture gesture, Vector2[] stroke)
    {
        gesture.TouchDown(stroke[0]);
        foreach (var p in stroke[1..^1]) gesture.TouchMove(p);
        gesture.TouchUp(stroke[^1]);
    }

    [Fact]
    public void Each_touch_reports_its_state_focus_point_and_stroke_count_and_the_drawing_is_matched_when_a_stroke_ends()
    {
        var (gesture, seen, _) = Watched();
        var heart = Drawings.Fresh().First(f => f.How == "right half first, upward").Strokes;
        Draw(gesture, heart[0]);
        Assert.Equal(GestureState.Began, seen[0].State);
        Assert.Equal((heart[0][0], 1), (seen[0].Focus, seen[0].Strokes));
        Assert.All(seen.Skip(1).SkipLast(1), s => Assert.Equal(GestureState.Executing, s.State));
        Assert.Equal((GestureState.Ended, heart[0][^1], 1), (seen[^1].State, seen[^1].Focus, seen[^1].Strokes));
        // Half a heart must not pass for one yet; matching runs again over both strokes when the
        // second ends.
        Assert.NotEqual("heart", seen[^1].Match);

        Draw(gesture, heart[1]);
        Assert.Equal((GestureState.Ended, 2, "heart"), (seen[^1].State, seen[^1].Strokes, seen[^1].Match));
        // Each point of both strokes caused exactly one state event, with none merged or repeated.
        Assert.Equal(heart[0].Length + heart[1].Length, seen.Count);

        gesture.Reset();
        Assert.Equal((GestureState.Possible, 0, 0, (GestureTemplate?)null), (gesture.State, gesture.StrokeCount, gesture.PointCount, gesture.MatchedTemplate));
    }

    [Fact]
    public void A_stroke_past_the_maximum_is_announced_and_starts_a_new_drawing()
    {
        var (gesture, seen, exceeded) = Watched(maximumStrokes: 2);
        var square = Drawings.Fresh().First(f => f.How == "four separate sides").Strokes;
        Draw(gesture, square[0]);
        Draw(gesture, square[1]);
        Assert.Empty(exceeded);
        Draw(gesture, square[2]);
        // The count reported is that of the drawing being given up, 2, so the event comes before
        // the new drawing replaces it. The third stroke then counts as stroke 1.
        Assert.Equal([2], exceeded);
        Assert.Equal(1, gesture.StrokeCount);
        // Only the new stroke's 17 points remain; those of the first two sides are gone.
        Assert.Equal(square[2].Length, gesture.PointCount);
        Assert.Equal(1, seen[^1].Strokes);
    }

    [Fact]
    public void A_tap_a_tiny_drawing_and_a_touch_flood_are_bounded_and_match_nothing()
    {
        var (gesture, _, _) = Watched();
        gesture.TouchDown(new Vector2(500, 500));
        gesture.TouchUp(new Vector2(500, 500));
        Assert.Null(gesture.MatchedTemplate);

        // A circle one millimetre across (400 pixels to the inch) is a dot, not a circle.
        gesture.Reset();
        Draw(gesture, Drawings.Arc(new Vector2(500, 500), 8, 8, 0, MathF.Tau, 40));
        Assert.Null(gesture.MatchedTemplate);

        gesture.Reset();
        gesture.TouchDown(new Vector2(0, 0));
        // Far more moves than the gesture stores. Past MaximumPoints the points are dropped, but
        // the focus still follows the finger.
        for (var i = 0; i < 10_000; i++) gesture.TouchMove(new Vector2(i % 700, i * 37 % 900));
        // A coordinate that is not a number is ignored, so the focus below stays at the last valid
        // move, i = 9999, which is (199, 63).
        gesture.TouchMove(new Vector2(float.NaN, 3));
        Assert.Equal(ImageGesture.MaximumPoints, gesture.PointCount);
        Assert.Equal(new Vector2(9999 % 700, 9999 * 37 % 900), gesture.FocusPoint);
        // The touch must end even when its position is infinite, or the gesture would stay stuck
        // in the middle of a stroke.
        gesture.TouchUp(new Vector2(float.PositiveInfinity, 0));
        Assert.Equal(GestureState.Ended, gesture.State);
        Assert.Null(gesture.MatchedTemplate);
    }

    /// <summary>
    /// At 400 pixels per unit, 0.05 units are 20 pixels: 10 is within and 21 is not. (12, 16) is
    /// exactly 20 pixels long and counts as within. At 160 pixels per unit the limit falls to 8, so
    /// the same pair is too far apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0.05f, 400f, true)]
    [InlineData(0f, 0f, 21f, 0f, 0.05f, 400f, false)]
    [InlineData(0f, 0f, 12f, 16f, 0.05f, 400f, true)]
    [InlineData(0f, 0f, 12f, 16f, 0.05f, 160f, false)]
    public void The_distance_test_counts_in_screen_units_not_pixels(float ax, float ay, float bx, float by, float units, float dpi, bool within)
    {
        var gesture = new ImageGesture(Drawings.Shipped) { PixelsPerUnit = dpi };
        Assert.Equal(within, gesture.IsWithinDistance(new Vector2(ax, ay), new Vector2(bx, by), units));
    }
}
