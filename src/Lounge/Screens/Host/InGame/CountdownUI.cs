using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.UI.Controls;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The round countdown. A timeline set on <see cref="_countdownTimeline"/> is played as it is (it calls
/// <see cref="PlayReadySfx"/> and <see cref="PlayGoSfx"/> at its moments); without one the built-in countdown
/// pops "3", "2", "1" and the go word on <see cref="_countdownText"/> with tweens on the game clock.
/// </summary>
public sealed partial class CountdownUI : Behaviour
{
    /// <summary>The go word of the built-in countdown.</summary>
    public const string GoTerm = "INGAME/GO";

    /// <summary>Each number of the built-in countdown shows this long; the go word follows the last number.</summary>
    public const float StepSeconds = 0.6f;

    /// <summary>The animation that a timeline asset plays in place of the built-in countdown.</summary>
    internal IUiTimeline? _countdownTimeline;

    internal List<AudioClip> _randomReadyAudioClips = [];
    internal List<AudioClip> _randomGoAudioClips = [];

    /// <summary>The built-in countdown's text; its group fades it in and out.</summary>
    internal Text? _countdownText;
    internal CanvasGroup? _countdownGroup;

    private Routine? _routine;

    /// <summary>True while the built-in countdown runs.</summary>
    public bool IsCountingDown => _routine is not null;

    /// <summary>Plays the countdown from its start.</summary>
    public void PlayCountdown()
    {
        StopCountdown();
        if (_countdownTimeline is { } timeline)
        {
            timeline.Play();
            return;
        }
        _routine = StartRoutine(BuiltInCountdown());
    }

    /// <summary>Stops the built-in countdown and hides its text.</summary>
    public void StopCountdown()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
        if (IsAlive(_countdownText)) _countdownText.Transform.DOKill();
        if (IsAlive(_countdownGroup))
        {
            _countdownGroup.DOKill();
            _countdownGroup.Alpha = 0f;
        }
    }

    public void PlayReadySfx() => PlayRandom(_randomReadyAudioClips);

    public void PlayGoSfx() => PlayRandom(_randomGoAudioClips);

    private IEnumerator BuiltInCountdown()
    {
        if (IsAlive(_countdownGroup)) _countdownGroup.Alpha = 1f;
        PlayReadySfx();
        for (var n = 3; n >= 1; n--)
        {
            Pop(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(StepSeconds);
        }
        PlayGoSfx();
        Pop(LocalizationUtils.Translate(GoTerm));
        yield return new WaitForSeconds(StepSeconds);
        if (IsAlive(_countdownGroup)) _countdownGroup.DOFade(0f, StepSeconds / 2);
        _routine = null;
    }

    private void Pop(string content)
    {
        if (!IsAlive(_countdownText)) return;
        _countdownText.Content = content;
        var t = _countdownText.Transform;
        t.DOKill();
        t.LocalScale = new Vector3(0.4f);
        t.DOScale(1f, StepSeconds * 0.5f).SetEase(Ease.OutBack);
    }

    private static void PlayRandom(List<AudioClip> clips)
    {
        if (clips.Count == 0 || AudioController.DoesInstanceExist() is not { } audio) return;
        var clip = clips[DeviceRuntime.CurrentOrThrow.Random.Next(clips.Count)];
        audio.PlayNarration(clip, 1f, 1f);
    }
}
