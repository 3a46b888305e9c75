using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Party.MiniGame;

namespace Lounge.Games.Word.Common;

/// <summary>
/// The word games' generated effects (the scenes have no sound files): short tone sequences for a round's start and
/// end, a right and a wrong answer, and the round clock's warning loop and time-over buzz. Each peaks at or below
/// <see cref="Level"/>, under the menu music's loudest notes, and is made once per device.
/// </summary>
public static class WordGameSounds
{
    /// <summary>The loudest sample of any effect: the menu music's bass and arpeggio together reach about 0.34.</summary>
    public const float Level = 0.28f;

    public const string RoundStart = "word_round_start";
    public const string RoundEnd = "word_round_end";
    public const string Right = "word_right";
    public const string Wrong = "word_wrong";
    public const string WrongLow = "word_wrong_low";
    public const string ClockWarning = "word_clock_warning";
    public const string TimeOver = "word_time_over";

    // Square waves sound louder than sines at one amplitude: they play at about two thirds of the level.
    private const float SquareLevel = Level * 0.65f;

    private static readonly Dictionary<string, Tone[]> s_tones = new()
    {
        [RoundStart] = [new(523f, 0.07f, Volume: Level), new(659f, 0.07f, Volume: Level), new(784f, 0.07f, Volume: Level), new(1047f, 0.16f, Volume: Level, Release: 0.08f)],
        [RoundEnd] = [new(784f, 0.09f, Volume: Level), new(659f, 0.09f, Volume: Level), new(523f, 0.22f, Volume: Level, Release: 0.1f)],
        [Right] = [new(1047f, 0.06f, Volume: Level), new(1568f, 0.18f, Volume: Level, Release: 0.1f)],
        [Wrong] = [new(196f, 0.16f, ToneWaveform.Square, SquareLevel, Release: 0.05f)],
        [WrongLow] = [new(233f, 0.07f, ToneWaveform.Square, SquareLevel), new(0f, 0.03f), new(175f, 0.14f, ToneWaveform.Square, SquareLevel, Release: 0.05f)],
        // One second: a tick on the beat and a lower tock half way, looped while the clock runs out.
        [ClockWarning] = [new(1175f, 0.035f, Volume: Level * 0.8f, Release: 0.02f), new(0f, 0.465f), new(880f, 0.035f, Volume: Level * 0.8f, Release: 0.02f), new(0f, 0.465f)],
        [TimeOver] = [new(330f, 0.12f, ToneWaveform.Square, SquareLevel), new(262f, 0.12f, ToneWaveform.Square, SquareLevel), new(196f, 0.32f, ToneWaveform.Square, SquareLevel, Release: 0.12f)],
    };

    private static readonly DeviceLocal<Dictionary<string, AudioClip>> s_clips = new(static () => []);

    /// <summary>The names of every effect.</summary>
    public static IReadOnlyCollection<string> Names => s_tones.Keys;

    /// <summary>The tones an effect is made of.</summary>
    public static IReadOnlyList<Tone> Tones(string name) => s_tones[name];

    /// <summary>The effect's clip on this device.</summary>
    public static AudioClip Clip(string name)
    {
        var clips = s_clips.Value;
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = AudioClip.FromTones(name, s_tones[name]);
        return clip;
    }

    /// <summary>Gives a round clock its warning loop and time-over sound.</summary>
    public static ZarizClockUI WithSounds(this ZarizClockUI clock)
    {
        clock._timeEndingSfx = Clip(ClockWarning);
        clock._timeOverSfx = Clip(TimeOver);
        return clock;
    }
}
