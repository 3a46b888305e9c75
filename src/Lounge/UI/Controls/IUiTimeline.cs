namespace Lounge.UI.Controls;

/// <summary>An animation an interface component plays at a step (a loading overlay's intro and outro).</summary>
public interface IUiTimeline
{
    /// <summary>Length in seconds.</summary>
    float Duration { get; }

    bool IsPlaying { get; }

    /// <summary>Evaluates the first frame and plays from the start.</summary>
    void Play();
}
