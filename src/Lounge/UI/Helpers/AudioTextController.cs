using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Helpers;

/// <summary>
/// Plays a configured line of speech and shows its text. Animations drive it through <see cref="KeyIndex"/> and
/// <see cref="ShouldPlay"/>, which is checked once per frame.
/// </summary>
public sealed class AudioTextController : Behaviour
{
    internal AudioTextI18Configuration? _audioTextI18Configuration;

    private AudioSource? _audioSource;
    private Text? _lineText;

    /// <summary>The line to play.</summary>
    public int KeyIndex;

    /// <summary>Set to play <see cref="KeyIndex"/> in the next per-frame step.</summary>
    public bool ShouldPlay;

    /// <summary>Shows line <paramref name="index"/>'s text and plays its sound; an index outside the lines is the caller's error.</summary>
    public void Play(int index)
    {
        var line = _audioTextI18Configuration!.AudioTextData[index];
        if (EngineObject.IsAlive(_lineText)) _lineText.Content = line.Text;
        if (!EngineObject.IsAlive(_audioSource)) return;
        _audioSource.Clip = line.Audio;
        _audioSource.Play();
    }

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        _lineText = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (!ShouldPlay) return;
        ShouldPlay = false;
        Play(KeyIndex);
    }
}
