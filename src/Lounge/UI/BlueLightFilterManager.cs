using Lounge.Framework.Core;

namespace Lounge.UI;

/// <summary>
/// The time-of-day blue-light filter, reached through <see cref="ManagerController.GetManager{T}"/>. Here it only
/// holds whether the filter is active; what switches it belongs to the settings.
/// </summary>
public sealed class BlueLightFilterManager : AbstractManager
{
    public bool IsActive { get; set; }
}
