/*
 * Gives the signature of a handler that receives one resume point.
 */
namespace Lounge.Timelines.PauseTimeline;

public delegate void ResumeTimelineInitDelegate(ResumeTimeline resumeTimeline);
