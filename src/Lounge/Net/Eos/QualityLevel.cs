/*
 * Settings saves these levels as numbers, so renumbering them changes what existing files mean.
 */
namespace Lounge.Net.Eos;

public enum QualityLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}
