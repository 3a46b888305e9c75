/*
 * Starts a scene director's timeline when the idle wait kept by the base class ends; Configure
 * supplies the target and the timing.
 */
using Lounge.Framework.Validation;

namespace Lounge.Timelines.Directors;

/// <summary>Plays a chosen scene director's timeline after an idle time.</summary>
public sealed class PlaySceneDirectorAfterSeconds : PlaySomethingAfterSeconds
{
    internal SceneDirector? _idleWarningSceneDirector;

    public void Configure(SceneDirector director, float seconds, bool playOnlyOnce = true)
    {
        _idleWarningSceneDirector = director;
        _frequencySeconds = seconds;
        _playOnlyOnce = playOnlyOnce;
    }

    protected override void Play()
    {
        // Does nothing when the scene director is unset or destroyed, or has no director.
        if (_idleWarningSceneDirector is { } director && director) director.Director?.Play();
    }
}
