/*
 * Tags which kind an AttributeDataValue holds; zero makes an unset value a Boolean.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public enum AttributeType
{
    Boolean = 0,
    Int64 = 1,
    Double = 2,
    String = 3,
}
