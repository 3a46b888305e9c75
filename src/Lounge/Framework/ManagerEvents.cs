/*
 * Defines combinable flags; All (binary 1111) already contains Update (binary 0001).
 */
namespace Lounge.Framework;

[Flags]
public enum ManagerEvents
{
    None = 0,
    Update = 1,
    All = 15,
}
