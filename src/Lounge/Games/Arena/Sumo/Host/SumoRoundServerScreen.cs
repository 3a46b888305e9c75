/*
 * Shows the remaining round time by combining two inputs: game messages open and close the screen
 * and set a flag, while Update polls the countdown controller as long as that flag is set. Showing
 * the screen also restarts the panel's opening tween and forgets the last second written.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Utils;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.Sumo.Host;

/// <summary>
/// Sumo's round overlay: the round clock, shown from the match's start (after the 3 s countdown) to the round's
/// finish, reading the match countdown as "mm:ss".
/// </summary>
public sealed partial class SumoRoundServerScreen : BaseServerGameScreen
{
    public const float TweenTime = 0.5f;

    internal Transform? _timerTransform;
    internal Text? _timerText;

    /// <summary>
    /// Height starts at zero and width at full, so the panel unfolds vertically; DOScaleY animates
    /// y alone.
    /// </summary>
    private static readonly Vector3 s_squeezedVector = new(1f, 0f, 0f);
    private CountdownTimerController? _timerController;
    private bool _roundStarted;
    /// <summary>
    /// The last second written to the text; -1 means none yet.
    /// </summary>
    private int _shownSeconds = -1;

    public bool RoundStarted => _roundStarted;

    protected override void Start()
    {
        base.Start();
        _timerController = CountdownTimerController.DoesInstanceExist();
    }

    public override void HandleGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStart:
                _roundStarted = true;
                ShowScreen();
                break;
            case GameMessageKind.RoundFinishTransition:
                _roundStarted = false;
                HideScreen();
                break;
        }
    }

    public override void HandleScreenShow()
    {
        // Forces a rewrite even if the new round begins at the second the last one stopped on.
        _shownSeconds = -1;
        if (!IsAlive(_timerTransform)) return;
        // A tween still running from an earlier showing would go on writing the scale after the
        // reset below.
        _timerTransform.DOKill();
        _timerTransform.LocalScale = s_squeezedVector;
        _timerTransform.DOScaleY(1f, TweenTime).SetEase(Ease.OutExpo);
    }

    public override void HandleScreenHide() { }

    // The text changes only when the whole seconds do, so a frame of the round allocates nothing.
    protected override void Update()
    {
        base.Update();
        if (!_roundStarted) return;
        // Looked up again if the controller didn't exist at Start or has since been destroyed.
        if (!IsAlive(_timerController)) _timerController = CountdownTimerController.DoesInstanceExist();
        // While the countdown isn't running, the text keeps its last content.
        if (_timerController is not { CountDownTimerIsRunning: true } timer || !IsAlive(_timerText)) return;
        var seconds = timer.RemainingCountdownTime;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _timerText.Content = CountdownTimerController.FormatTimer(seconds);
    }
}
