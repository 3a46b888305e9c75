/*
 * Checks the word games' sounds at three levels: the clips held by built scenes, the length and
 * loudness of generated effects, and what a played Zariz round lets be heard. Scenes maps a name
 * to a function that builds that scene and returns its clips with their field names, and one
 * theory runs them all. Another theory synthesizes each effect and measures its samples. The last
 * test plays a round and looks at the audio sources after each frame, because a short effect could
 * come and go between two wider checks.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Games.Word.Common;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Dededuzaz.Phone;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Screens.Host;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;

namespace Lounge.Tests.Games.Word.Common;

public sealed class WordGameSoundTests
{
    /// <summary>
    /// A missing clock still gives two entries with null clips, so the theory fails with the
    /// field's name instead of a null reference.
    /// </summary>
    private static IEnumerable<(string Field, AudioClip? Clip)> ClockSounds(string owner, ZarizClockUI? clock) =>
        [(owner + "._timeEndingSfx", clock?._timeEndingSfx), (owner + "._timeOverSfx", clock?._timeOverSfx)];

    /// <summary>Every sound field of a scene once it is built, by name.</summary>
    private static readonly Dictionary<string, Func<List<(string Field, AudioClip? Clip)>>> Scenes = new()
    {
        ["Zariz host"] = () =>
        {
            using var rig = new ZarizRig();
            var game = rig.StartActivity();
            return rig.Host.Run(() =>
            {
                var screen = EngineObject.FindFirstObjectByType<ZarizServerGameScreen>()!;
                // Each entry carries its field name, and the error clips carry their index as
                // well, so a failure points at the one that is empty.
                List<(string, AudioClip?)> fields =
                [
                    ("ZarizMGC._startRoundAudioClip", game._startRoundAudioClip),
                    ("ZarizMGC._finishRoundAudioClip", game._finishRoundAudioClip),
                    ("ZarizMGC._correctAnswerAudioClip", game._correctAnswerAudioClip),
                    .. game._errorAudioClips.Select((c, i) => ("ZarizMGC._errorAudioClips[" + i + "]", (AudioClip?)c)),
                    ("GameWinnerScreen._gameWinnerAudioClip", EngineObject.FindFirstObjectByType<GameWinnerScreen>()!._gameWinnerAudioClip),
                    .. ClockSounds("Zariz clock", screen.GetComponentsInChildren<ZarizClockUI>(includeInactive: true).Single()),
                ];
                // An empty array would add no entries to the list, and the theory could not notice
                // the missing error sounds.
                Assert.NotEmpty(game._errorAudioClips);
                return fields;
            });
        },
        ["Dededuzaz host"] = () =>
        {
            using var rig = new DededuzazRig { WithScreens = true };
            rig.StartActivity();
            return rig.Host.Run(() =>
            {
                var audio = PunchlineAudioController.DoesInstanceExist()!;
                var screen = EngineObject.FindFirstObjectByType<PunchlineServerScreen>()!;
                // ToList runs the lazy query here, on the host, while the scene still exists; the
                // rig is disposed as soon as this function returns.
                return Enum.GetValues<PunchlineSfxType>().Select(k => ("PunchlineAudioController " + k, audio.ClipOf(k).Clip))
                    .Concat(ClockSounds("write clock", screen._writeClockUI)).Concat(ClockSounds("vote clock", screen._voteClockUI)).ToList();
            });
        },
        ["Dededuzaz phone"] = () =>
        {
            using var rig = new DededuzazRig();
            return rig.Host.Run(() =>
            {
                // Builds the phone screen straight onto a bare object, so no phone has to join to
                // read its clock.
                var root = new GameObject("PhoneTemplate");
                PunchlineClientScreen.Build(root);
                return ClockSounds("phone clock", root.GetComponentInChildren<PunchlineClientScreen>(includeInactive: true)!._clockUI).ToList();
            });
        },
        ["Zodarerudoz Versus host"] = () =>
        {
            using var rig = new ZodarRig();
            rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
            return rig.Host.Run(() => ClockSounds("Versus clock", EngineObject.FindFirstObjectByType<ZodarerudozVersusServerScreen>()!._clockUI).ToList());
        },
    };

    public static TheoryData<string> SceneNames => [.. Scenes.Keys];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_sound_field_of_a_built_scene_holds_a_clip(string scene)
    {
        var fields = Scenes[scene]();
        // Assert.All passes on an empty list, so a scene that reports no fields has to be caught
        // first.
        Assert.NotEmpty(fields);
        // The pattern rejects a null clip as well as one of zero length.
        Assert.All(fields, f => Assert.True(f.Clip is { Length: > 0f }, f.Field + " has no sound"));
    }

    /// <summary>
    /// The prefix marks the names that belong to the enum, and the theory relies on it to choose
    /// the source of the tones.
    /// </summary>
    public static TheoryData<string> Effects =>
        [.. WordGameSounds.Names, .. Enum.GetValues<PunchlineSfxType>().Select(k => "Punchline " + k)];

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_generated_effect_is_short_and_peaks_under_the_menu_music(string effect)
    {
        // For a prefixed name the rest is parsed back into the enum value; other names are looked
        // up in WordGameSounds.
        var tones = effect.StartsWith("Punchline ", StringComparison.Ordinal)
            ? PunchlineAudioController.GeneratedTones(Enum.Parse<PunchlineSfxType>(effect["Punchline ".Length..]))
            : [.. WordGameSounds.Tones(effect)];
        var samples = ToneSynth.Synthesize(tones, MenuMusic.SampleRate);
        var peak = samples.Max(MathF.Abs);
        var musicPeak = MenuMusic.Samples().Max(MathF.Abs);
        // The lower bound catches an effect that is silent or nearly so, the upper one an effect
        // louder than the music's highest peak.
        Assert.InRange(peak, 0.05f, musicPeak);
        // Samples divided by the rate give seconds: 11025 samples at 44100 per second would be
        // 0.25 s. The upper bound leaves a little room above one second.
        Assert.InRange(samples.Length / (float)MenuMusic.SampleRate, 0.04f, 1.01f);
    }

    [Fact]
    public void Zariz_host_sounds_a_round_start_a_right_and_a_wrong_answer_the_round_end_and_the_clock_on_the_effects_group()
    {
        using var rig = new ZarizRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 2, roundTime: 25);
        var played = new List<(string Clip, string? Group)>();
        // Notes each pair of clip and mixer group once, so played tells what was heard and where,
        // but not how often.
        void Record() => rig.Host.Run(() =>
        {
            foreach (var source in AudioController.DoesInstanceExist()!.GetComponentsInChildren<AudioSource>(includeInactive: true))
                if (source.IsPlaying && source.Clip is { } clip && !played.Contains((clip.Name, source.OutputAudioMixerGroup?.Name)))
                    played.Add((clip.Name, source.OutputAudioMixerGroup?.Name));
        });
        // Runs one frame at a time and records after each, so that brief sounds are not missed.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rig.Frames(1);
                Record();
            }
        }
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        // Gives up after 900 frames without failing here; a round that never starts shows up in
        // the checks that follow.
        for (var i = 0; i < 900 && !rig.Host.Run(() => game.RoundStarted); i++) Frames(1);
        Frames(2);
        // The wrong answer is the lowest id from 0 to 59 that is not in the round: with cards 0, 1
        // and 3 it is 2. Both kinds use the current round index, so they must be built while that
        // round runs.
        string Answer(bool right) => rig.Host.Run(() => ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(1.0,
            right ? game.CurrentRoundCards.Keys.First() : Enumerable.Range(0, 60).Select(i => (byte)i).First(i => !game.CurrentRoundCards.ContainsKey(i)), game.CurrentRoundIndex))!);
        var wrong = Answer(right: false);
        rig.Host.Run(() => game.HandleClientGameEvent(bo.OnHost(rig.Host), 10003, wrong));
        Frames(2);
        var right = Answer(right: true);
        rig.Host.Run(() => game.HandleClientGameEvent(ana.OnHost(rig.Host), 10003, right));
        Frames(2);
        // Bo never answers right: the clock warns in its last quarter, then the time runs out and the round ends.
        Frames((int)(26 / rig.Harness.FrameSeconds));

        // The order in this list is not checked, only that each clip was heard on the effects
        // group.
        string[] expected = [WordGameSounds.RoundStart, WordGameSounds.Right, WordGameSounds.ClockWarning, WordGameSounds.TimeOver, WordGameSounds.RoundEnd];
        Assert.All(expected, name => Assert.Contains((name, AudioController.SfxAudioMixerParam), played));
        // Either of the two wrong-answer clips will do, and its mixer group is not checked.
        Assert.Contains(played, p => p.Clip is WordGameSounds.Wrong or WordGameSounds.WrongLow);
    }
}
