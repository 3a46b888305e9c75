namespace Lounge.Party.Content;

/// <summary>The menu's animation of a character: a dance of bobbing, swaying and turning while "DanceActive" is set.</summary>
public sealed class MenuAnimationController
{
    public const string DanceActive = "DanceActive";

    /// <summary>Dance beats per second.</summary>
    public float beatsPerSecond = 2f;

    /// <summary>How high the model hops on a beat, in model units.</summary>
    public float hopHeight = 0.12f;

    /// <summary>How far the model turns either way, in degrees.</summary>
    public float swayDegrees = 25f;
}
