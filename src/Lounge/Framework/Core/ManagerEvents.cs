/*
 * Combinable flags; All (15) covers Update's bit and three unnamed ones.
 */
namespace Lounge.Framework.Core;

[Flags]
public enum ManagerEvents
{
    None = 0,
    Update = 1,
    All = 15,
}
