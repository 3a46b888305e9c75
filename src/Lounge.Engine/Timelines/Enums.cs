namespace Lounge.Engine.Timelines;

/// <summary>What a director is doing.</summary>
public enum PlayState
{
    Paused,
    Playing,
    Delayed,
}

/// <summary>How a director's state reads: stopped has no running graph.</summary>
public enum DirectorState
{
    Stopped,
    Paused,
    Playing,
}

/// <summary>Which clock moves a director: game time holds while the time scale is 0; unscaled time does not.</summary>
public enum DirectorUpdateMode
{
    GameTime,
    UnscaledGameTime,
    Manual,
}

/// <summary>What a director does when its time reaches the root's duration.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops (the stopped notification follows).</summary>
    None,

    /// <summary>Stays on the last frame, still playing.</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,
}

/// <summary>How a clip's blend ramp is shaped: linear (auto) or the clip's own curve (manual).</summary>
public enum BlendCurveMode
{
    Auto,
    Manual,
}

/// <summary>What a controlled value gets while its clip has no weight.</summary>
public enum PostPlaybackState
{
    Active = 0,
    Inactive = 1,
    Revert = 2,
    LeaveAsIs = 3,
}
