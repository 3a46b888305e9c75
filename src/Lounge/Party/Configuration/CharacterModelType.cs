/*
 * Classifies character models; a model file that omits the kind gets FullBody.
 */
namespace Lounge.Party.Configuration;

public enum CharacterModelType
{
    None = 0,
    FullBody = 1,
    Head = 2,
    Accessories = 3,
}
