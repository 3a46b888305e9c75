using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Timelines.NumberPlayables;
using Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

namespace Lounge.Tests.Timelines;

public sealed class FloatControlTests
{
    private static (TimelineAsset Timeline, TrackAsset Track) Timeline()
    {
        var timeline = new TimelineAsset { Name = "floats" };
        return (timeline, timeline.AddTrack(new FloatControlTrack()));
    }

    private static (GenericFloatPlayableReceiver Receiver, List<float> Raised) Receiver(string name)
    {
        var receiver = new GameObject(name).AddComponent<GenericFloatPlayableReceiver>();
        var raised = new List<float>();
        receiver.FloatChangedEvent.AddListener(raised.Add);
        return (receiver, raised);
    }

    [Theory]
    [InlineData(false, 1.25, 3f)]
    [InlineData(true, 2.0, 0.5f)]
    [InlineData(true, 1.25, 0.04296875f)]
    public void A_clip_with_weight_sets_its_value_by_weight_or_along_its_curve(bool curve, double time, float value)
    {
        using var rig = new TimelineTestRig();
        var (receiver, _) = Receiver("Dial");
        var (timeline, track) = Timeline();
        // At 1.25: weight 0.25 (a blend in over one second) and an eighth of the two-second clip on the ease-in-out curve.
        track.AddClip(new FloatControlClip { FloatPlayableReceiver = new("Dial"), InactiveValue = 2, ActiveValue = 6, UseAnimationCurveToAnimate = curve }, 1, 2).BlendInDuration = 1;
        rig.Director.PlayableAsset = timeline;

        rig.At(time);

        Assert.Equal(value, receiver.GetFloatPlayableValue(), 4);
    }

    [Theory]
    [InlineData(PostPlaybackState.Active, 6f, 6f)]
    [InlineData(PostPlaybackState.Inactive, 2f, 2f)]
    [InlineData(PostPlaybackState.LeaveAsIs, 0f, 4f)]
    [InlineData(PostPlaybackState.Revert, 0f, 4f)]
    public void Without_weight_the_receiver_gets_the_post_playback_value_before_and_after_the_clip(PostPlaybackState state, float before, float after)
    {
        using var rig = new TimelineTestRig();
        var (receiver, _) = Receiver("Dial");
        var (timeline, track) = Timeline();
        track.AddClip(new FloatControlClip { FloatPlayableReceiver = new("Dial"), InactiveValue = 2, ActiveValue = 6, PostPlaybackState = state }, 1, 2).BlendInDuration = 1;
        rig.Director.PlayableAsset = timeline;

        rig.At(0.5);
        Assert.Equal(before, receiver.GetFloatPlayableValue());
        rig.At(1.5);
        rig.At(3.5);
        Assert.Equal(after, receiver.GetFloatPlayableValue());
    }

    [Theory]
    [InlineData(false, new[] { 2f, 6f })]
    [InlineData(true, new float[0])]
    public void Two_clips_on_one_receiver_set_values_in_track_order(bool laterClipFirst, float[] raisedWhileSecondPlays)
    {
        using var rig = new TimelineTestRig();
        var (_, raised) = Receiver("Dial");
        var (timeline, track) = Timeline();
        var early = new FloatControlClip { FloatPlayableReceiver = new("Dial"), InactiveValue = 2, ActiveValue = 4 };
        var late = new FloatControlClip { FloatPlayableReceiver = new("Dial"), InactiveValue = 0, ActiveValue = 6 };
        if (laterClipFirst)
        {
            track.AddClip(late, 2, 1);
            track.AddClip(early, 0, 1);
        }
        else
        {
            track.AddClip(early, 0, 1);
            track.AddClip(late, 2, 1);
        }
        rig.Director.PlayableAsset = timeline;
        rig.At(2.2);
        raised.Clear();

        rig.At(2.5);

        Assert.Equal(raisedWhileSecondPlays, raised);
    }

    [Fact]
    public void The_scale_receiver_changes_only_its_chosen_axes_and_warns_without_a_target()
    {
        using var rig = new TimelineTestRig();
        var target = new GameObject("Box").Transform;
        target.LocalScale = new Vector3(2, 3, 4);
        var receiver = new GameObject("Scaler").AddComponent<TransformScalePlayableReceiver>();
        receiver.SetAxes(false, true, false);
        var lonely = new GameObject("Lonely").AddComponent<TransformScalePlayableReceiver>();

        lonely.SetFloatPlayableValue(2);
        receiver.SetTargetTransform(target);
        receiver.SetFloatPlayableValue(1.5f);

        Assert.Equal(new Vector3(2, 1.5f, 4), target.LocalScale);
        Assert.Equal(1.5f, receiver.GetFloatPlayableValue());
        Assert.Single(rig.Device.Log.Entries, e => e.Message == string.Format(TransformScalePlayableReceiver.NoTargetWarning, 2f, "Lonely"));
    }

    [Fact]
    public void The_ambient_receiver_clamps_the_colour_blend_but_remembers_the_value()
    {
        using var rig = new TimelineTestRig();
        var receiver = new GameObject("Light").AddComponent<AmbientLightningFloatPlayableReceiver>();
        receiver.Configure(new Vector4(0, 0, 0, 1), new Vector4(1, 0.5f, 0.25f, 1), defaultValue: 0.5f);
        rig.Frame();
        Assert.Equal(new Vector4(0.5f, 0.25f, 0.125f, 1), RenderSettings.AmbientLight);

        receiver.SetFloatPlayableValue(1.5f);

        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), RenderSettings.AmbientLight);
        Assert.Equal(1.5f, receiver.GetFloatPlayableValue());
    }

    [Fact]
    public void A_receiver_applies_its_first_value_always_and_later_ones_only_when_they_change()
    {
        using var rig = new TimelineTestRig();
        var (receiver, raised) = Receiver("Dial");

        foreach (var v in new[] { 0f, 0f, 1f, 1f + 1e-8f, 2f }) receiver.SetFloatPlayableValue(v);

        Assert.Equal([0f, 1f, 2f], raised);
    }
}
