using System.Collections;
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Runtime;
using Lounge.UI.Dialogs;
using Lounge.Engine.UI.Typography;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The host's pause menu: resume, restart and exit. Resume does not close it at once: a 3-2-1 countdown on real
/// time runs first (the game's time stands still while the menu is open), then it closes. Closing drops every
/// subscriber, so each opening starts clean, from the menu.
/// </summary>
public sealed class PauseModalScreen : CustomDialogModalScreen
{
    public const string PausedLog = "[PauseModalScreen] Game Paused!";
    public const float CountdownStepSeconds = 1f;
    public const float CountdownPunchScale = 1.03f;
    public const float CountdownPunchSeconds = 0.4f;

    internal GameObject? _startSelected;
    internal GameObject? _menuContainer;
    internal GameObject? _countdownContainer;
    internal Text? _countdownText;
    public int countdownTime = 3;
    internal CanvasGroup? _backgroundCanvasGroup;

    public int timer;

    private Routine? _countdown;
    private Vector3 _countdownTextScale = Vector3.One;

    public event Action? OnResume;
    public event Action? OnRestart;
    public event Action? OnExit;

    public bool IsCountingDown => _countdown is not null;

    protected override void Awake()
    {
        base.Awake();
        if (EngineObject.IsAlive(_countdownText)) _countdownTextScale = _countdownText.Transform.LocalScale;
    }

    // Every opening starts from the menu, not only the first: the start step's reset runs at each opening (the
    // menu is only ever shown through it, so the start step itself has nothing left to do).
    public override void InitModalWindow()
    {
        ShowMenu();
        base.InitModalWindow();
    }

    private void ShowMenu()
    {
        StopCountdown();
        if (EngineObject.IsAlive(_startSelected)) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_startSelected);
        if (EngineObject.IsAlive(_menuContainer)) _menuContainer.SetActive(true);
        if (EngineObject.IsAlive(_countdownContainer)) _countdownContainer.SetActive(false);
        var hides = BaseMiniGameController.DoesInstanceExist()?.GameConfiguration is { HideGameScreenOnPause: true };
        if (EngineObject.IsAlive(_backgroundCanvasGroup)) _backgroundCanvasGroup.Alpha = hides ? 1f : 0.5f;
        Log.Info(PausedLog);
    }

    public void OnResumeClick()
    {
        if (_countdown is not null) return;
        StartCountdown();
        OnResume?.Invoke();
        PlayInterfaceSound();
    }

    /// <summary>Escape, or the leader's Back, resumes through the countdown: closing at once would skip the resume.</summary>
    public override void HandleEscapeKey() => OnResumeClick();

    public void OnRestartClick()
    {
        OnRestart?.Invoke();
        CloseModalScreen();
        PlayInterfaceSound();
    }

    public void OnExitClick()
    {
        OnExit?.Invoke();
        PlayInterfaceSound();
        CloseModalScreen();
    }

    public void StartCountdown()
    {
        if (EngineObject.IsAlive(_menuContainer)) _menuContainer.SetActive(false);
        if (EngineObject.IsAlive(_countdownContainer)) _countdownContainer.SetActive(true);
        _countdown = StartRoutine(Countdown());
    }

    public override void _CloseModalScreen(bool stateTransition)
    {
        base._CloseModalScreen(stateTransition);
        StopCountdown();
        OnRestart = null;
        OnExit = null;
        OnResume = null;
    }

    private IEnumerator Countdown()
    {
        timer = countdownTime;
        while (timer > 0)
        {
            if (EngineObject.IsAlive(_countdownText))
            {
                _countdownText.Content = timer.ToString(CultureInfo.InvariantCulture);
                var t = _countdownText.Transform;
                t.DOKill();
                t.LocalScale = _countdownTextScale * CountdownPunchScale;
                t.DOScale(_countdownTextScale, CountdownPunchSeconds).SetUpdate(unscaled: true).SetTarget(t);
            }
            yield return new WaitForSecondsRealtime(CountdownStepSeconds);
            timer--;
        }
        _countdown = null;
        CloseModalScreen();
    }

    private void StopCountdown()
    {
        if (_countdown is null) return;
        StopRoutine(_countdown);
        _countdown = null;
    }

    private static void PlayInterfaceSound() => AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeSelection);
}
