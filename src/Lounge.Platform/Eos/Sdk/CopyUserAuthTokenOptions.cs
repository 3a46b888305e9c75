/*
 * Has no fields; AuthInterface.CopyUserAuthToken takes the account as a separate argument.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct CopyUserAuthTokenOptions;
