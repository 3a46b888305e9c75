using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.Framework.Core;

namespace Lounge.Timelines.LocalizableText;

/// <summary>
/// One text clip while it plays: tells the singleton's karaoke how many real seconds its text has shown, less the
/// time the clip or the game was paused.
/// </summary>
public sealed class LocalizableTextBehaviour : PlayableBehaviour
{
    public const string MissingSingletonError = "Missing Localizable Singleton in Scene.";

    private bool _startedPlaying;
    private double _startUnscaledTime;
    private double _pausedUnscaledTime;
    private double _waitTimeOnPause;

    public string SpreadsheetKey { get; set; } = "";

    public string TextKey { get; set; } = "";

    public string FullKey => SpreadsheetKey + "/" + TextKey;

    public double WaitTimeOnPause => _waitTimeOnPause;

    public override void OnGraphStart(Playable playable) => PauseController.EvtApplicationPause += TryUpdatePauseStatus;

    public override void OnGraphStop(Playable playable) => PauseController.EvtApplicationPause -= TryUpdatePauseStatus;

    public override void OnPlayableDestroy(Playable playable) => PauseController.EvtApplicationPause -= TryUpdatePauseStatus;

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        if (_startedPlaying) _pausedUnscaledTime = Now;
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (_startedPlaying) _waitTimeOnPause += Now - _pausedUnscaledTime;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (!_startedPlaying)
        {
            _startedPlaying = true;
            _startUnscaledTime = Now;
        }
        if (LocalizableTextSingleton.Instance is not { } singleton)
        {
            Log.Error(MissingSingletonError);
            return;
        }
        // On a device the karaoke follows real time since the clip's first frame, not the clip's local time.
        var time = Now - _startUnscaledTime - _waitTimeOnPause;
        singleton.UpdateKaraokeTime((float)time);
    }

    private static double Now => Time.RealtimeSinceStartup;

    private void TryUpdatePauseStatus(bool paused)
    {
        if (!_startedPlaying) return;
        if (paused) _pausedUnscaledTime = Now;
        else _waitTimeOnPause += Now - _pausedUnscaledTime;
    }
}
