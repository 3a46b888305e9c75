/*
 * Direction of a resolution step, whose numeric value DynamicResolutionController multiplies by
 * the scale increment.
 */
namespace Lounge.Framework.Runtime;

public enum ChangeResolutionOperation
{
    Reduce = -1,
    Keep = 0,
    Increase = 1,
}
