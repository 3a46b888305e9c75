/*
 * Gives the two pause modes, resume and next page, fixed numbers.
 */
namespace Lounge.Timelines.PauseTimeline;

public enum PauseTimelineMode
{
    ResumeTimeline = 0,
    NextPage = 1,
}
