using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Timelines;
using Lounge.Timelines.ControlTracks;
using Lounge.Timelines.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Timelines;

public sealed class ControlTrackTests
{
    private static CanvasGroup Group(string name) => new GameObject(name).AddComponent<CanvasGroup>();

    private static CanvasGroupFaderClip Fader(float alpha) => new() { template = new CanvasGroupFaderBehaviour { Alpha = alpha } };

    [Theory]
    [InlineData(0.5f, 1f, 0.5, 0.5f)]
    [InlineData(0.5f, 0f, 1.6, 0.2f)]
    [InlineData(0.5f, 1f, 1.6, 0.8f)]
    [InlineData(1f, 0f, 1.7, 0.3f)]
    [InlineData(0.5f, 1f, 3.5, 0.8f)]
    public void The_fader_sets_the_weighted_sum_of_the_clip_alphas_or_its_default_without_weight(float first, float second, double time, float alpha)
    {
        using var rig = new TimelineTestRig();
        var group = Group("Panel");
        var track = new CanvasGroupFaderTrack { Binding = "Panel", _defaultAlpha = 0.8f };
        var timeline = new TimelineAsset { Name = "fade" };
        timeline.AddTrack(track);
        // [0,1] first alone; [1,2] first blends out while second blends in; second alone until 3.
        track.AddClip(Fader(first), 0, 2).BlendOutDuration = 1;
        track.AddClip(Fader(second), 1, 2).BlendInDuration = 1;
        rig.Director.PlayableAsset = timeline;

        rig.At(time);

        Assert.Equal(alpha, group.Alpha, 4);
    }

    [Fact]
    public void The_fader_returns_its_default_when_the_graph_ends_and_ignores_a_track_bound_to_something_else()
    {
        using var rig = new TimelineTestRig();
        var group = Group("Panel");
        var timeline = new TimelineAsset { Name = "fade" };
        timeline.AddTrack(new CanvasGroupFaderTrack { Binding = "Panel" }).AddClip(Fader(0.25f), 0, 0.3);
        var wrong = Group("Other");
        wrong.Alpha = 0.6f;
        timeline.AddTrack(new CanvasGroupFaderTrack { Binding = "Director" }).AddClip(Fader(0f), 0, 0.3);
        rig.Director.PlayableAsset = timeline;

        rig.Director.Play();
        rig.Frame();
        Assert.Equal(0.25f, group.Alpha);
        rig.Frame(5);

        Assert.Equal(DirectorState.Stopped, rig.Director.State);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.6f, wrong.Alpha);
    }

    [Fact]
    public void A_sprite_shows_at_its_weight_times_its_maximum_and_is_hidden_outside_its_clip()
    {
        using var rig = new TimelineTestRig();
        var sprite = new GameObject("Logo").AddComponent<SpriteRenderer>();
        sprite.Color = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        var timeline = new TimelineAsset { Name = "sprites" };
        var track = timeline.AddTrack(new SpriteRendererControlTrack());
        track.AddClip(new SpriteRendererControlClip { SpriteRenderer = new("Logo"), MaxAlphaValue = 0.8f }, 1, 2).BlendInDuration = 1;
        track.AddClip(new SpriteRendererControlClip { SpriteRenderer = new("Missing") }, 0, 4);
        rig.Director.PlayableAsset = timeline;

        rig.At(1.5);
        Assert.Equal(0.4f, sprite.Color.W, 4);
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), new Vector3(sprite.Color.X, sprite.Color.Y, sprite.Color.Z));
        rig.At(3.5);
        Assert.Equal(0f, sprite.Color.W);
    }

    [Fact]
    public void A_text_is_shown_while_its_clip_has_weight_and_its_karaoke_time_starts_when_it_appears()
    {
        using var rig = new TimelineTestRig();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Caption").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = "[tS0]hi [tS0.5]there[tS1]";
        text.Color = Color.White.WithAlpha(0.2f);
        var karaoke = rect.GameObject.AddComponent<KaraokeHighlightControl>();
        rig.Frame();
        var timeline = new TimelineAsset { Name = "texts" };
        timeline.AddTrack(new TextControlTrack()).AddClip(new TextControlClip { Text = new("Caption") }, 2, 2).BlendInDuration = 0.5;
        rig.Director.PlayableAsset = timeline;

        rig.At(1);
        Assert.False(text.Enabled);
        rig.At(2.25);
        Assert.True(text.Enabled);
        Assert.Equal(0.5f, text.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(255, text.Color.A);
        Assert.Equal(0, karaoke.CurrentSubTextIndex);
        rig.At(2.7);
        Assert.Equal(0, karaoke.CurrentSubTextIndex);
        rig.At(2.8);
        Assert.Equal(1, karaoke.CurrentSubTextIndex);
        rig.At(4.5);
        Assert.False(text.Enabled);
        Assert.Equal(0f, text.GetComponent<CanvasGroup>()!.Alpha);
    }
}
