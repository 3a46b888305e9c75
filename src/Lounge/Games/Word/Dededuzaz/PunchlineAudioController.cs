using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The game's sound effects, one clip per moment, played once through the framework's sound-effect group.</summary>
public sealed class PunchlineAudioController : SingletonBehaviour<PunchlineAudioController>
{
    public const float ScoreSoundDelay = 0.25f;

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

    private AudioController? _audioController;

    /// <summary>The last moment played and its start delay (for tests and logs).</summary>
    public (PunchlineSfxType Kind, AudioClip? Clip, float Delay)? LastPlayed { get; private set; }

    protected override void Start()
    {
        base.Start();
        _audioController = AudioController.DoesInstanceExist();
    }

    public void PlaySfx(PunchlineSfxType kind)
    {
        var (clip, delay) = ClipOf(kind);
        LastPlayed = (kind, clip, delay);
        (_audioController ??= AudioController.DoesInstanceExist())?.PlaySfx(clip, false, 1f, 1f, delay);
    }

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

    /// <summary>Fills every clip with a short generated effect (the scene has no sound files).</summary>
    public void UseGeneratedClips()
    {
        static AudioClip Notes(string name, params Tone[] tones) => AudioClip.FromTones(name, tones);
        _showQuestion = Notes("Punchline_ShowQuestion", new Tone(523f, 0.09f), new Tone(659f, 0.09f), new Tone(784f, 0.16f));
        _questionMoveUp = Notes("Punchline_QuestionMoveUp", new Tone(392f, 0.06f, Volume: 0.35f), new Tone(587f, 0.08f, Volume: 0.35f));
        _answersAppear = Notes("Punchline_AnswersAppear", new Tone(440f, 0.07f), new Tone(554f, 0.1f));
        _namesReveal = Notes("Punchline_NamesReveal", new Tone(330f, 0.05f, ToneWaveform.Square, 0.2f), new Tone(494f, 0.12f, ToneWaveform.Square, 0.2f));
        _votesReveal = Notes("Punchline_VotesReveal", new Tone(294f, 0.05f), new Tone(370f, 0.05f), new Tone(440f, 0.05f), new Tone(587f, 0.14f));
        _finishWritting = Notes("Punchline_FinishWritting", new Tone(880f, 0.08f, Volume: 0.3f));
        _punchline = Notes("Punchline_Dededuzaz", new Tone(196f, 0.08f, ToneWaveform.Square, 0.25f), new Tone(0f, 0.03f), new Tone(262f, 0.08f, ToneWaveform.Square, 0.25f), new Tone(392f, 0.22f, ToneWaveform.Square, 0.25f));
        _infoTransition = Notes("Punchline_InfoTransition", new Tone(660f, 0.05f, Volume: 0.25f));
        _points = Notes("Punchline_Points", new Tone(784f, 0.06f), new Tone(1047f, 0.12f));
        _bonus = Notes("Punchline_Bonus", new Tone(523f, 0.06f), new Tone(784f, 0.06f), new Tone(1047f, 0.06f), new Tone(1319f, 0.18f));
        _ranking = Notes("Punchline_Ranking", new Tone(392f, 0.1f), new Tone(523f, 0.1f), new Tone(659f, 0.2f));
        _finalRoundWinner = Notes("Punchline_FinalRoundWinner", new Tone(523f, 0.12f), new Tone(659f, 0.12f), new Tone(784f, 0.12f), new Tone(1047f, 0.35f));
    }
}
