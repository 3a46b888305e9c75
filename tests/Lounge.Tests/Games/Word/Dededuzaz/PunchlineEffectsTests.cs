/*
 * Checks the host's sound choices, question marks and light rays one at a time, without a game.
 * Each test adds the component to a bare device, since engine objects are built and read inside
 * the device's Run, and moves time on with the harness where an animation has to play. The two
 * visual tests show their effect more than once, because a repeated showing must start afresh and
 * not from where the last one ended.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Word.Dededuzaz;
using Lounge.TestSupport;
using Lounge.Games.Word.Dededuzaz.Host;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineEffectsTests
{
    [Theory]
    [InlineData(PunchlineSfxType.Points, 0.25f)]
    [InlineData(PunchlineSfxType.Bonus, 0.25f)]
    [InlineData(PunchlineSfxType.ShowQuestion, 0f)]
    [InlineData(PunchlineSfxType.Dededuzaz, 0f)]
    [InlineData(PunchlineSfxType.FinalRoundWinner, 0f)]
    public void Score_sounds_start_a_quarter_second_late_and_every_moment_has_its_own_clip(PunchlineSfxType kind, float delay)
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        device.Run(() =>
        {
            var audio = new GameObject("audio").AddComponent<PunchlineAudioController>();
            audio.UseGeneratedClips();
            var (clip, d) = audio.ClipOf(kind);
            Assert.Equal(delay, d);
            Assert.NotNull(clip);
            Assert.True(clip.Length > 0f);
            // Goes through every value of the enum; two moments sharing a clip would lower the
            // number of distinct ones.
            Assert.Equal(12, Enum.GetValues<PunchlineSfxType>().Select(k => audio.ClipOf(k).Clip).Distinct().Count());
            // A value outside the enum gives no clip and no delay instead of throwing.
            Assert.Equal((null, 0f), audio.ClipOf((PunchlineSfxType)99));
        });
    }

    [Fact]
    public void Question_marks_stay_inside_their_offsets_on_every_showing_while_their_turns_add_up()
    {
        // The fixed seed makes the random offsets and turns the same on every run.
        using var harness = new DeviceHarness(seed: 5);
        var device = harness.AddDevice("host");
        var (cloud, up, down) = device.Run(() =>
        {
            var root = new GameObject("cloud");
            var c = root.AddComponent<QuestionMarksController>();
            QuestionMarkBehaviour Mark(string name, bool upper)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(root.Transform);
                // A start away from the origin shows whether offsets are added to the mark's own
                // place. It is set before the first frames run.
                go.Transform.LocalPosition = new Vector3(10, 20, 3);
                var m = go.AddComponent<QuestionMarkBehaviour>();
                m._upPosition = upper;
                c._questionMarks.Add(m);
                return m;
            }
            return (c, Mark("up", true), Mark("down", false));
        });
        harness.RunFrames(2);
        // If offsets were added to the last position instead of the starting one, two hundred
        // showings would carry a mark out of its range.
        for (var i = 0; i < 200; i++)
            device.Run(() =>
            {
                cloud.ShowMarks();
                // The lower mark's range mirrors the upper one's. With a start height of 20, the
                // upper mark stays between -30 and 170.
                foreach (var (mark, low, high) in new[] { (up, -50f, 150f), (down, -150f, 50f) })
                {
                    var offset = mark.Transform.LocalPosition - new Vector3(10, 20, 3);
                    Assert.InRange(offset.X, -100f, 99f);
                    Assert.InRange(offset.Y, low, high);
                    Assert.Equal(0f, offset.Z);
                    Assert.InRange(mark.Transform.LocalScale.X, 0.4f, 2f);
                }
            });
        // Two hundred random turns of up to 15 degrees each do not all cancel out.
        Assert.NotEqual(Quaternion.Identity, device.Run(() => up.Transform.LocalRotation));
    }

    [Fact]
    public void Rays_open_from_zero_every_time_they_are_shown()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var rays = device.Run(() =>
        {
            var r = new GameObject("rays").AddComponent<RaysBehaviour>();
            r._leftRayTransform = new GameObject("left").Transform;
            r._rightRayTransform = new GameObject("right").Transform;
            r.ShowRays();
            return r;
        });
        harness.AdvanceSeconds(1f);
        Assert.Equal(Vector3.One, device.Run(() => rays._leftRayTransform!.LocalScale));
        // The rays are fully open at this point, so the second showing has something to reset.
        device.Run(rays.ShowRays);
        // Read before another frame runs: ShowRays itself must set the scale to zero, not the
        // first step of the animation.
        Assert.Equal(Vector3.Zero, device.Run(() => rays._rightRayTransform!.LocalScale));
        harness.AdvanceSeconds(1f);
        Assert.Equal(Vector3.One, device.Run(() => rays._rightRayTransform!.LocalScale));
    }
}
