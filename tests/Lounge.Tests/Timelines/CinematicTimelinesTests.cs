using Lounge.Engine.Timelines;
using Lounge.Timelines;
using Lounge.Timelines.ControlTracks;
using Lounge.Timelines.LocalizableAudioClip;
using Lounge.Timelines.LocalizableText;
using Lounge.Timelines.NumberPlayables;
using Lounge.Timelines.PauseTimeline;

namespace Lounge.Tests.Timelines;

public sealed class CinematicTimelinesTests
{
    [Fact]
    public void Every_track_kind_of_the_cinematics_reads_its_fields_from_a_timeline_file()
    {
        const string json = """
            { "tracks": [
              { "type": "LocalizableAudioTrack", "binding": "Narration", "clips": [
                { "start": 0, "duration": 1, "asset": { "audioLocalizationKey": "VO/a", "_spreadsheedKey": "S", "audioKey": "k", "loop": true } } ] },
              { "type": "LocalizableTextTrack", "spreadsheetKey": "BOOK", "textTemplateKey": "B01_ACT01",
                "clips": [ { "start": 0, "duration": 1, "asset": { "spreadsheetKey": "BOOK", "textKey": "T" } } ] },
              { "type": "PauseTimelineTrack", "clips": [ { "start": 1, "duration": 0.5, "asset": { "resumeTimelineObject": "Point" } } ] },
              { "type": "CanvasGroupFaderTrack", "defaultAlpha": 0.3, "clips": [ { "start": 0, "duration": 1, "asset": { "template": { "alpha": 0.7 } } } ] },
              { "type": "SpriteRendererControlTrack", "clips": [ { "start": 0, "duration": 1, "asset": { "spriteRenderer": "Logo", "maxAlphaValue": 0.8 } } ] },
              { "type": "TextControlTrack", "clips": [ { "start": 0, "duration": 1, "asset": { "text": "Caption", "karaokeHighlightControl": "Caption" } } ] },
              { "type": "FloatControlTrack", "clips": [ { "start": 0, "duration": 1,
                "asset": { "receiver": "Dial", "inactiveValue": 2, "activeValue": 6, "postPlaybackState": "LeaveAsIs", "useAnimationCurveToAnimate": true } } ] } ] }
            """;

        using var rig = new TimelineTestRig();
        var timeline = CinematicTimelines.TryParse(json, "all");

        Assert.NotNull(timeline);
        var narration = Assert.IsType<LocalizableAudioClipPlayableAsset>(timeline.Tracks[0].Clips[0].Asset);
        Assert.True(narration.Loop);
        Assert.True(narration.TryLocalizeAudioClip() is false && narration.AudioLocalizationKey == "S/k");
        var text = Assert.IsType<LocalizableTextTrack>(timeline.Tracks[1]);
        Assert.Equal(("BOOK", "B01_ACT01"), (text.SpreadsheetKey, text.TextTemplateKey));
        Assert.Equal("T", Assert.IsType<LocalizableTextClip>(text.Clips[0].Asset).TextKey);
        Assert.Equal("Point", Assert.IsType<PauseTimelineClip>(timeline.Tracks[2].Clips[0].Asset).ResumeTimelineObject.Name);
        Assert.Equal(0.3f, Assert.IsType<CanvasGroupFaderTrack>(timeline.Tracks[3])._defaultAlpha);
        Assert.Equal(0.7f, Assert.IsType<CanvasGroupFaderClip>(timeline.Tracks[3].Clips[0].Asset).template.Alpha);
        var sprite = Assert.IsType<SpriteRendererControlClip>(timeline.Tracks[4].Clips[0].Asset);
        Assert.Equal(("Logo", 0.8f), (sprite.SpriteRenderer.Name, sprite.MaxAlphaValue));
        var caption = Assert.IsType<TextControlClip>(timeline.Tracks[5].Clips[0].Asset);
        Assert.Equal(("Caption", "Caption"), (caption.Text.Name, caption.KaraokeHighlightControl.Name));
        var dial = Assert.IsType<FloatControlClip>(timeline.Tracks[6].Clips[0].Asset);
        Assert.Equal(("Dial", 2f, 6f, PostPlaybackState.LeaveAsIs, true), (dial.FloatPlayableReceiver.Name, dial.InactiveValue, dial.ActiveValue, dial.PostPlaybackState, dial.UseAnimationCurveToAnimate));
    }
}
