/*
 * Maps each moment of the game to a clip and a start delay, and hands both to the framework's
 * AudioController. PlaySfx is the way in: it asks ClipOf for the pair, records it in LastPlayed,
 * then plays it if a controller exists. The clips are plain fields that start out null, so they
 * have to be filled before a moment can be heard. UseGeneratedClips does that from the tone table,
 * with GeneratedTones scaling the volumes on the way.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.Games.Word.Common;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The game's sound effects, one clip per moment, played once through the framework's sound-effect group.</summary>
public sealed class PunchlineAudioController : SingletonBehaviour<PunchlineAudioController>
{
    /// <summary>
    /// Seconds to wait before the Points and Bonus effects; ClipOf starts the other moments at
    /// once.
    /// </summary>
    public const float ScoreSoundDelay = 0.25f;

    /// <summary>
    /// A new clip field needs a case in ClipOf, an entry in the tone table and a line in
    /// UseGeneratedClips; without the case its moment resolves to a null clip.
    /// </summary>
    internal AudioClip? _showQuestion;
    internal AudioClip? _questionMoveUp;
    internal AudioClip? _answersAppear;
    internal AudioClip? _namesReveal;
    internal AudioClip? _votesReveal;
    internal AudioClip? _finishWritting;
    internal AudioClip? _punchline;
    internal AudioClip? _infoTransition;
    internal AudioClip? _points;
    internal AudioClip? _bonus;
    internal AudioClip? _ranking;
    internal AudioClip? _finalRoundWinner;

    /// <summary>
    /// Cached after the first successful lookup, so later effects skip the search.
    /// </summary>
    private AudioController? _audioController;

    /// <summary>The last moment played and its start delay (for tests and logs).</summary>
    public (PunchlineSfxType Kind, AudioClip? Clip, float Delay)? LastPlayed { get; private set; }

    protected override void Start()
    {
        base.Start();
        // The lookup may find no controller yet. The field then stays null and PlaySfx searches
        // again on its next call.
        _audioController = AudioController.DoesInstanceExist();
    }

    public void PlaySfx(PunchlineSfxType kind)
    {
        var (clip, delay) = ClipOf(kind);
        // Recorded before the controller is looked up, so LastPlayed is set even when no
        // controller exists or the clip is null.
        LastPlayed = (kind, clip, delay);
        (_audioController ??= AudioController.DoesInstanceExist())?.PlaySfx(clip, false, 1f, 1f, delay);
    }

    /// <summary>
    /// A kind without a case gives a null clip and no delay instead of throwing.
    /// </summary>
    public (AudioClip? Clip, float Delay) ClipOf(PunchlineSfxType kind) => kind switch
    {
        PunchlineSfxType.ShowQuestion => (_showQuestion, 0f),
        PunchlineSfxType.QuestionMoveUp => (_questionMoveUp, 0f),
        PunchlineSfxType.AnswersAppear => (_answersAppear, 0f),
        PunchlineSfxType.NamesReveal => (_namesReveal, 0f),
        PunchlineSfxType.VotesReveal => (_votesReveal, 0f),
        PunchlineSfxType.FinishWritting => (_finishWritting, 0f),
        PunchlineSfxType.Dededuzaz => (_punchline, 0f),
        PunchlineSfxType.InfoTransition => (_infoTransition, 0f),
        PunchlineSfxType.Points => (_points, ScoreSoundDelay),
        PunchlineSfxType.Bonus => (_bonus, ScoreSoundDelay),
        PunchlineSfxType.Ranking => (_ranking, 0f),
        PunchlineSfxType.FinalRoundWinner => (_finalRoundWinner, 0f),
        _ => (null, 0f),
    };

    // The generated effects, written at a loudest note of 0.5 and played at the word games' level (under the music).
    private static readonly Dictionary<PunchlineSfxType, Tone[]> s_tones = new()
    {
        [PunchlineSfxType.ShowQuestion] = [new(523f, 0.09f), new(659f, 0.09f), new(784f, 0.16f)],
        [PunchlineSfxType.QuestionMoveUp] = [new(392f, 0.06f, Volume: 0.35f), new(587f, 0.08f, Volume: 0.35f)],
        [PunchlineSfxType.AnswersAppear] = [new(440f, 0.07f), new(554f, 0.1f)],
        [PunchlineSfxType.NamesReveal] = [new(330f, 0.05f, ToneWaveform.Square, 0.2f), new(494f, 0.12f, ToneWaveform.Square, 0.2f)],
        [PunchlineSfxType.VotesReveal] = [new(294f, 0.05f), new(370f, 0.05f), new(440f, 0.05f), new(587f, 0.14f)],
        [PunchlineSfxType.FinishWritting] = [new(880f, 0.08f, Volume: 0.3f)],
        [PunchlineSfxType.Dededuzaz] = [new(196f, 0.08f, ToneWaveform.Square, 0.25f), new(0f, 0.03f), new(262f, 0.08f, ToneWaveform.Square, 0.25f), new(392f, 0.22f, ToneWaveform.Square, 0.25f)],
        [PunchlineSfxType.InfoTransition] = [new(660f, 0.05f, Volume: 0.25f)],
        [PunchlineSfxType.Points] = [new(784f, 0.06f), new(1047f, 0.12f)],
        [PunchlineSfxType.Bonus] = [new(523f, 0.06f), new(784f, 0.06f), new(1047f, 0.06f), new(1319f, 0.18f)],
        [PunchlineSfxType.Ranking] = [new(392f, 0.1f), new(523f, 0.1f), new(659f, 0.2f)],
        [PunchlineSfxType.FinalRoundWinner] = [new(523f, 0.12f), new(659f, 0.12f), new(784f, 0.12f), new(1047f, 0.35f)],
    };

    /// <summary>The tones of a moment's generated effect, at the level they play.</summary>
    public static Tone[] GeneratedTones(PunchlineSfxType kind) =>
        [.. s_tones[kind].Select(t => t with { Volume = t.Volume * WordGameSounds.Level / 0.5f })];

    /// <summary>Fills every clip with a short generated effect (the scene has no sound files).</summary>
    public void UseGeneratedClips()
    {
        // Each tone's volume is multiplied by WordGameSounds.Level / 0.5, so a note written at 0.5
        // plays at exactly Level and one at 0.25 at half of it. A kind missing from the tone table
        // throws here, unlike in ClipOf. The clip is named after the enum value, for example
        // Punchline_Points.
        static AudioClip Notes(PunchlineSfxType kind) => AudioClip.FromTones("Punchline_" + kind, GeneratedTones(kind));
        // Replaces whatever clips were assigned before, so a custom clip has to be set after this
        // call.
        _showQuestion = Notes(PunchlineSfxType.ShowQuestion);
        _questionMoveUp = Notes(PunchlineSfxType.QuestionMoveUp);
        _answersAppear = Notes(PunchlineSfxType.AnswersAppear);
        _namesReveal = Notes(PunchlineSfxType.NamesReveal);
        _votesReveal = Notes(PunchlineSfxType.VotesReveal);
        _finishWritting = Notes(PunchlineSfxType.FinishWritting);
        _punchline = Notes(PunchlineSfxType.Dededuzaz);
        _infoTransition = Notes(PunchlineSfxType.InfoTransition);
        _points = Notes(PunchlineSfxType.Points);
        _bonus = Notes(PunchlineSfxType.Bonus);
        _ranking = Notes(PunchlineSfxType.Ranking);
        _finalRoundWinner = Notes(PunchlineSfxType.FinalRoundWinner);
    }
}
