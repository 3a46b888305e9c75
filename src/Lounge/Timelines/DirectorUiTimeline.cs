using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.UI.Controls;

namespace Lounge.Timelines;

/// <summary>
/// An interface animation (a loading overlay's intro or outro, a countdown) played by a timeline director: its
/// length is the timeline's running duration, and <see cref="Play"/> starts it from the beginning, evaluating the first
/// frame at once so nothing shows its old state for a frame.
/// </summary>
public sealed class DirectorUiTimeline : Behaviour, IUiTimeline
{
    private PlayableDirector? _director;

    /// <summary>The director that plays the animation; the one on this object when none is set.</summary>
    public PlayableDirector? Director
    {
        get => _director ??= GetComponent<PlayableDirector>();
        set => _director = value;
    }

    public float Duration => Director is { } director ? (float)director.Duration : 0f;

    public bool IsPlaying => Director is { State: DirectorState.Playing };

    public void Play()
    {
        if (Director is not { } director) return;
        director.Stop();
        director.Time = director.InitialTime;
        director.Evaluate();
        director.Play();
    }
}
