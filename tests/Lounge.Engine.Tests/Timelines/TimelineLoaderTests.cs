/*
 * Checks that timeline JSON becomes the right tracks, clips, assets and child tracks, and that
 * unusable input yields null and one logged error instead of an exception. Parse is used for the
 * good document, while TryParse and TryLoadFile cover the failures. Those two tests enter a
 * device's runtime first, because the error is looked for in that device's log.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Timelines;

public sealed class TimelineLoaderTests
{
    /// <summary>
    /// Gives a new registry on each read. Only the probe types are registered here; the audio and
    /// animation types in the JSON resolve without it.
    /// </summary>
    private static TimelineTypes Types => new TimelineTypes().Register<ProbeTrack>().Register<ProbeClip>();

    [Fact]
    public void A_timeline_file_gives_its_tracks_clips_assets_and_child_tracks()
    {
        const string json = """
            { "name": "Intro", "tracks": [
              { "type": "AudioTrack", "name": "Voice", "binding": "Narrator", "clips": [
                { "name": "one", "start": 1.5, "duration": 2, "blendIn": 0.25, "blendOut": 0.5, "blendOutCurve": "Manual", "asset": { "loop": true } } ] },
              { "type": "AnimationTrack", "name": "Moves", "muted": true,
                "clips": [ { "start": 0, "duration": 1, "asset": { "motion": "wave" } } ],
                "children": [ { "type": "AnimationTrack", "name": "Override" } ] },
              { "type": "ProbeTrack", "clips": [ { "start": 3, "duration": 1, "asset": { "Tag": "x" } } ] } ] }
            """;

        var timeline = TimelineLoader.Parse(json, "file", Types);

        Assert.Equal("Intro", timeline.Name);
        // The duration is the latest clip end: 3 + 1 = 4 on the probe track, against 1.5 + 2 = 3.5
        // on the voice track.
        Assert.Equal(4, timeline.Duration);
        var voice = Assert.IsType<AudioTrack>(timeline.Tracks[0]);
        Assert.Equal(("Voice", "Narrator"), (voice.Name, voice.Binding));
        var clip = Assert.Single(voice.Clips);
        Assert.Equal((1.5, 2.0, 3.5, 0.25, 0.5), (clip.Start, clip.Duration, clip.End, clip.BlendInDuration, clip.BlendOutDuration));
        // The file sets only blendOutCurve, so the blend-in side shows the default, Auto.
        Assert.Equal((BlendCurveMode.Auto, BlendCurveMode.Manual), (clip.BlendInCurveMode, clip.BlendOutCurveMode));
        Assert.True(Assert.IsType<AudioPlayableAsset>(clip.Asset).Loop);
        Assert.Same(voice, clip.ParentTrack);
        var moves = Assert.IsType<AnimationTrack>(timeline.Tracks[1]);
        Assert.True(moves.Muted);
        Assert.True(Assert.IsType<AnimationPlayableAsset>(moves.Clips[0].Asset).HasMotion);
        Assert.Equal("Moves", Assert.Single(moves.ChildTracks).ParentName);
        // The asset in the file names no type; it becomes a ProbeClip, the type that ProbeTrack
        // gives as its ClipAssetType.
        Assert.Equal("x", Assert.IsType<ProbeClip>(timeline.Tracks[2].Clips[0].Asset).Tag);
    }

    /// <summary>
    /// In order: cut-off JSON, an array as the root, an unknown track type, a missing track type, a
    /// negative start, a start that is text, and an asset whose type names a track.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": [ { \"type\": \"AudioTrack\" ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"tracks\": [ { \"type\": \"Teleporter\" } ] }")]
    [InlineData("{ \"tracks\": [ { \"name\": \"untyped\" } ] }")]
    [InlineData("{ \"tracks\": [ { \"type\": \"AudioTrack\", \"clips\": [ { \"start\": -1, \"duration\": 1 } ] } ] }")]
    [InlineData("{ \"tracks\": [ { \"type\": \"AudioTrack\", \"clips\": [ { \"start\": \"soon\" } ] } ] }")]
    [InlineData("{ \"tracks\": [ { \"type\": \"AudioTrack\", \"clips\": [ { \"asset\": { \"type\": \"AudioTrack\" } } ] } ] }")]
    public void A_file_that_is_not_a_timeline_is_logged_and_skipped(string json)
    {
        using var harness = new DeviceHarness(3);
        var device = harness.AddHost();
        // Declared after the harness, so it is disposed first and the device is left before the
        // harness goes away.
        using var scope = device.Runtime.Enter();

        Assert.Null(TimelineLoader.TryParse(json, "broken", Types));

        var error = Assert.Single(device.Errors);
        // Only the prefix is compared, since the reason after it depends on the case.
        Assert.StartsWith("[TimelineLoader] Timeline \"broken\" could not be read and is skipped: ", error.Message);
    }

    [Fact]
    public void A_missing_file_is_logged_and_skipped()
    {
        using var harness = new DeviceHarness(3);
        var device = harness.AddHost();
        using var scope = device.Runtime.Enter();

        Assert.Null(TimelineLoader.TryLoadFile(Path.Combine(harness.RootFolder, "none.json"), Types));
        Assert.Equal(LogLevel.Error, Assert.Single(device.Errors).Level);
    }
}
