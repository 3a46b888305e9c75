namespace Lounge.Engine;

/// <summary>Points in a device's frame where engine systems (tweens, UI events, layout) run their step.</summary>
public enum FramePhase
{
    /// <summary>After input and network polls, before components' Start and Update.</summary>
    BeforeUpdate,

    /// <summary>After components' Update, before routines.</summary>
    AfterUpdate,

    /// <summary>After components' LateUpdate, before the end-of-frame destroys.</summary>
    AfterLateUpdate,

    /// <summary>At the very end of the frame, before drawing; runs headless too (layout rebuilds here).</summary>
    BeforeDraw,
}
