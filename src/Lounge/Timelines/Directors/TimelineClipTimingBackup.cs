/*
 * Holds a clip's timing so a lengthening can be undone: the constructor captures it and
 * RestoreBackup writes it back to the same clip object, as often as it is called.
 */
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.Directors;

/// <summary>The timing of one clip, to undo a lengthening in the content editor; a device never records one.</summary>
public sealed class TimelineClipTimingBackup
{
    private readonly TimelineClip _timelineClip;
    private readonly double _start;
    private readonly double _duration;
    private readonly double _blendInDuration;
    private readonly BlendCurveMode _blendInCurveMode;
    private readonly double _blendOutDuration;
    private readonly BlendCurveMode _blendOutCurveMode;

    /// <summary>
    /// Start and duration come from the caller, while the blends are read from the clip here, so
    /// construct this before TimelineLengthening rescales them.
    /// </summary>
    public TimelineClipTimingBackup(TimelineClip clip, double start, double duration)
    {
        _timelineClip = clip;
        _start = start;
        _duration = duration;
        _blendInDuration = clip.BlendInDuration;
        _blendInCurveMode = clip.BlendInCurveMode;
        _blendOutDuration = clip.BlendOutDuration;
        _blendOutCurveMode = clip.BlendOutCurveMode;
    }

    public void RestoreBackup()
    {
        // Start and duration go first and the blends last, the order ReadjustClips also uses.
        _timelineClip.Start = _start;
        _timelineClip.Duration = _duration;
        _timelineClip.BlendInDuration = _blendInDuration;
        _timelineClip.BlendInCurveMode = _blendInCurveMode;
        _timelineClip.BlendOutDuration = _blendOutDuration;
        _timelineClip.BlendOutCurveMode = _blendOutCurveMode;
    }
}
