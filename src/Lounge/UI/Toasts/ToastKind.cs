/*
 * Values with which a caller picks a toast's kind and screen region.
 */
namespace Lounge.UI.Toasts;

public enum ToastKind
{
    None = 0,
    ProgressBar = 1,
}

public enum FeedbackScreenRegion
{
    None = 0,
    TopRight = 1,
}
