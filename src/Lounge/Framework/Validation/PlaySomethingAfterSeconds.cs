using Lounge.Engine;

namespace Lounge.Framework.Validation;

/// <summary>Acts once, or every interval, after a number of seconds of scaled game time from its start.</summary>
public abstract class PlaySomethingAfterSeconds : Behaviour
{
    internal bool _playOnlyOnce = true;
    internal float _frequencySeconds = 60f;

    private EventTick? _timer;
    private bool _alreadyPlayed;

    protected override void Start() => _timer = new EventTick(_frequencySeconds, useUnscaledTime: false);

    protected override void Update()
    {
        if (_timer is null || !_timer.TimeIsUp()) return;
        if (_playOnlyOnce && _alreadyPlayed) return;
        _alreadyPlayed = true;
        Play();
    }

    /// <summary>Marks it as played and stops the timer: no later <see cref="Play"/>.</summary>
    public void StopTimer()
    {
        _alreadyPlayed = true;
        _timer?.Stop();
    }

    protected abstract void Play();
}
