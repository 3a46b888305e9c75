/*
 * Sorts clickable objects into four kinds; an unset value reads as Button.
 */
namespace Lounge.Services.Analytics;

public enum ClickableObjectKind
{
    Button = 0,
    Toggle = 1,
    ClickableObject = 2,
    ResumeTimeline = 3,
}
