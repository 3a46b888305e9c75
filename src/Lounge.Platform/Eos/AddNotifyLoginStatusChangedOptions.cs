/*
 * An empty argument struct: a caller has nothing to set or validate.
 */
namespace Lounge.Platform.Eos;

public struct AddNotifyLoginStatusChangedOptions;
