/*
 * Has no members, so it passes no choices to its receiver.
 */
namespace Lounge.Platform.Eos;

public struct CopyUserAuthTokenOptions;
