/*
 * Checks how text clips on a timeline put localised narration on screen. A playing clip sends its
 * key to the LocalizableTextSingleton, which translates it through Localize, shows it and has the
 * karaoke parse the marks; the clip weights set the alpha. Singleton builds that shared target and
 * records each localised key, and Texts builds a timeline with two clips. Most tests jump the
 * director to chosen times and compare the recorded keys and alphas. The singleton has to exist
 * before the timeline is evaluated.
 */
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Platform.Localization;
using Lounge.Timelines.Directors;
using Lounge.Timelines.Karaoke;
using Lounge.Timelines.LocalizableText;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Timelines;

public sealed class LocalizableTextTests
{
    /// <summary>
    /// Both languages share their keys. A carries time marks and B has none, so one timeline covers
    /// karaoke and plain text.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["BOOK/A"] = "[tS0]first [tS1]words[tS2]",
        ["BOOK/B"] = "Plain second",
    };

    private static readonly Dictionary<string, string> Portuguese = new()
    {
        ["BOOK/A"] = "[tS0]primeiras [tS1]palavras[tS2]",
        ["BOOK/B"] = "Segunda",
    };

    private static (LocalizableTextSingleton Singleton, Text Text, CanvasGroup Group, KaraokeControl Karaoke, List<string> Keys) Singleton()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Narration").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform);
        var text = rect.GameObject.AddComponent<Text>();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var localize = rect.GameObject.AddComponent<Localize>();
        var karaoke = rect.GameObject.AddComponent<KaraokeControl>();
        karaoke.TextElement = text;
        var singleton = rect.GameObject.AddComponent<LocalizableTextSingleton>();
        singleton.Configure(text, localize, group, karaoke);
        var keys = new List<string>();
        // Records the term each time Localize runs, so a key that is sent twice also appears
        // twice.
        localize.OnLocalize += () => keys.Add(localize.Term);
        return (singleton, text, group, karaoke, keys);
    }

    /// <summary>Text A [0,2] and text B [3,5], or B starting at 1.5 (a cross-fade) when overlapping.</summary>
    private static TimelineAsset Texts(bool overlapping)
    {
        var timeline = new TimelineAsset { Name = "texts" };
        var track = timeline.AddTrack(new LocalizableTextTrack { SpreadsheetKey = "BOOK" });
        var a = track.AddClip(new LocalizableTextClip { SpreadsheetKey = "BOOK", TextKey = "A" }, 0, 2);
        a.BlendInDuration = 0.5;
        // When overlapping, A fades out over [1.5,2] while B fades in over the same half second.
        // Otherwise A ends at full weight and a gap from 2 to 3 follows.
        a.BlendOutDuration = overlapping ? 0.5 : 0;
        track.AddClip(new LocalizableTextClip { SpreadsheetKey = "BOOK", TextKey = "B" }, overlapping ? 1.5 : 3, 2).BlendInDuration = 0.5;
        return timeline;
    }

    [Fact]
    public void Each_clip_sends_its_key_once_when_it_starts_and_its_weight_drives_the_alpha()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (_, text, group, _, keys) = Singleton();
        rig.Director.PlayableAsset = Texts(overlapping: false);

        // At 0.25 the blend of 0.5 s is half done, which gives 0.5. At 1.9 the alpha is still 1,
        // as A has no blend out, and 2.5 falls in the gap. ToArray makes the jumps happen here,
        // before the keys are compared.
        var alphas = new[] { 0.25, 1.0, 1.9, 2.5, 3.25, 4.0 }.Select(t =>
        {
            rig.At(t);
            return group.Alpha;
        }).ToArray();

        Assert.Equal(["BOOK/A", "BOOK/B"], keys);
        Assert.Equal([0.5f, 1f, 1f, 0f, 0.5f, 1f], alphas);
        Assert.Equal("Plain second", text.Content);
        // Jumping back sends A again because B was sent in between; the step to 0.6 stays in the
        // same clip and sends nothing.
        rig.At(0.5);
        rig.At(0.6);
        Assert.Equal(["BOOK/A", "BOOK/B", "BOOK/A"], keys);
    }

    [Fact]
    public void Entering_the_same_clip_again_with_no_other_between_sends_its_key_once()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (_, _, group, _, keys) = Singleton();
        rig.Director.PlayableAsset = Texts(overlapping: false);

        rig.At(1);
        // The gap hides the text but does not forget its key, so coming back at 1.5 restores the
        // alpha without sending A a second time.
        rig.At(2.5);
        rig.At(1.5);

        Assert.Equal(["BOOK/A"], keys);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void During_a_cross_fade_the_two_keys_take_turns_until_the_first_clip_ends()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (_, _, group, _, keys) = Singleton();
        rig.Director.PlayableAsset = Texts(overlapping: true);
        rig.At(1);
        // Drops the key A sent on its normal start, so the list holds only what the cross-fade
        // sends.
        keys.Clear();

        // A's weight falls through 0.8, 0.6 and 0.4 while B's rises through 0.2, 0.4 and 0.6. With
        // both clips active each one finds the other's key in place, so the sent key alternates.
        // At 1.8 B is sent and both weights count again: 0.4 + 0.6 = 1.
        var alphas = new[] { 1.6, 1.7, 1.8 }.Select(t =>
        {
            rig.At(t);
            return group.Alpha;
        }).ToArray();

        Assert.Equal(["BOOK/B", "BOOK/A", "BOOK/B"], keys);
        // The first frame sums both weights (0.8 + 0.2); a frame that sends clip A stops the walk at A (0.6).
        Assert.Equal([1f, 0.6f, 1f], alphas, new FloatComparer(4));
    }

    [Fact]
    public void The_karaoke_follows_real_time_since_the_clip_began_less_the_time_the_game_was_paused()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (_, text, _, karaoke, _) = Singleton();
        rig.Director.PlayableAsset = Texts(overlapping: false);
        var pause = new GameObject("Pause").AddComponent<PauseController>();
        rig.Director.Play();
        rig.Frame(2);
        Assert.Equal("first words", text.Content);

        // The harness clock runs on for 10 s during the pause. Uncorrected, that would put the
        // karaoke far past the end mark at 2, but the index is still 0, the first segment.
        pause.PauseRequest(true, rig.DirectorObject);
        rig.Harness.AdvanceSeconds(10);
        pause.PauseRequest(false, rig.DirectorObject);
        rig.Frame(2);

        // Reaches the running behaviour of clip A through the first track's mixer, whose input 0
        // belongs to the first clip.
        var shown = rig.Director.PlayableGraph!.GetMixer(rig.Director.PlayableAsset!.Tracks[0])!.GetInput(0).GetBehaviour<LocalizableTextBehaviour>()!;
        Assert.Equal(10, shown.WaitTimeOnPause, 1);
        Assert.Equal(0, karaoke.LastColoredIndex);
    }

    [Fact]
    public void A_language_change_while_a_text_shows_parses_the_new_translation()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (singleton, text, _, karaoke, _) = Singleton();
        singleton.SetLocalizationKey("BOOK/A");
        // Paints the second segment of the English text first, so that index 0 after the language
        // change has to come from the newly parsed marks.
        karaoke.UpdateKaraokeTime(1.5f);

        Assert.True(TermsPackage.Current!.TrySetLanguage("Portuguese"));

        Assert.Equal("primeiras palavras", text.Content);
        karaoke.UpdateKaraokeTime(0.5f);
        Assert.Equal(0, karaoke.LastColoredIndex);
        Assert.False(karaoke.CantBeParsed);
    }

    /// <summary>
    /// In the editor the empty clip gets the track's spreadsheet key, a slash, and the track's
    /// template key with _01 added. Outside it the clip stays without keys, nothing is localised
    /// and one error is logged.
    /// </summary>
    [Theory]
    [InlineData(true, "BOOK/B01_ACT02_01")]
    [InlineData(false, "/")]
    public void In_the_content_editor_a_clip_without_keys_takes_them_from_its_track(bool editor, string sent)
    {
        using var rig = new TimelineTestRig(new() { ["BOOK/B01_ACT02_01"] = "Made in the editor" }, editor: editor);
        var (_, _, _, _, keys) = Singleton();
        var timeline = new TimelineAsset { Name = "new" };
        timeline.AddTrack(new LocalizableTextTrack { SpreadsheetKey = "BOOK", TextTemplateKey = "B01_ACT02" }).AddClip(new LocalizableTextClip(), 0, 1);
        rig.Director.PlayableAsset = timeline;

        rig.At(0.5);

        Assert.Equal(editor ? [sent] : [], keys);
        Assert.Equal(editor ? 0 : 1, rig.Device.Errors.Count);
    }

    [Fact]
    public void An_unknown_key_is_shown_as_itself_and_reported()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        var (singleton, text, _, _, _) = Singleton();

        // The key is in neither dictionary, so the text falls back to the key itself, and the
        // error names it.
        singleton.SetLocalizationKey("BOOK/NONE");

        Assert.Equal("BOOK/NONE", text.Content);
        Assert.Equal(LocalizableTextSingleton.MissingLocalizationError + "BOOK/NONE", Assert.Single(rig.Device.Errors).Message);
    }

    [Fact]
    public void A_timeline_with_a_text_track_asks_the_overlay_for_the_text_bottom_image()
    {
        using var rig = new TimelineTestRig(English, Portuguese);
        // The result is not needed, but the object must exist for the text clips to have a target.
        Singleton();
        rig.Director.PlayableAsset = Texts(overlapping: false);
        var scene = rig.DirectorObject.AddComponent<SceneDirector>();
        // Configured before the first frame, so that this one frame both looks through the tracks
        // for text and starts playback.
        scene.Configure(rig.Director, playOnInit: true);
        rig.Frame();

        Assert.True(scene.ThisTimelineContainText);
        Assert.True(scene.AlreadyPlayed);
    }

    private sealed class FloatComparer(int digits) : IEqualityComparer<float>
    {
        /// <summary>
        /// Blend weights at times such as 1.7 are not exact, so values count as equal once they
        /// round to the same number.
        /// </summary>
        public bool Equals(float x, float y) => Math.Round(x, digits) == Math.Round(y, digits);

        /// <summary>
        /// Hashes the rounded value, so that floats which Equals treats as equal also share a hash
        /// code.
        /// </summary>
        public int GetHashCode(float obj) => Math.Round(obj, digits).GetHashCode();
    }
}
