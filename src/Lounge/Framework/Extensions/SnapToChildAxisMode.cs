namespace Lounge.Framework.Extensions;

/// <summary>Which axes <see cref="ZelkExtensions.SnapToChild"/> moves the content along.</summary>
public enum SnapToChildAxisMode
{
    All = 0,
    XOnly = 1,
    YOnly = 2,
}
