namespace Lounge.Platform.Gestures;

/// <summary>Where an image gesture is: waiting, a stroke begun, moving, or a stroke ended (and matched).</summary>
public enum GestureState
{
    Possible = 0,
    Began = 1,
    Executing = 2,
    Ended = 3,
}
