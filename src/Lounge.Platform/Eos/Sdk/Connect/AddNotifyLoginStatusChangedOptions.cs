/*
 * Has no fields; ConnectInterface.AddNotifyLoginStatusChanged takes it without reading it.
 */
namespace Lounge.Platform.Eos.Sdk.Connect;

public struct AddNotifyLoginStatusChangedOptions;
