using System.Text.Json.Serialization;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Metadata made at build time for the service protocol's envelope and bodies, so that the first frames build none
/// by reflection. <see cref="EosWire.Json"/> decides the text's form, which stays as it was.
/// </summary>
[JsonSerializable(typeof(EosEnvelope))]
[JsonSerializable(typeof(EosP2PMessage))]
[JsonSerializable(typeof(EosMessages.Hello))]
[JsonSerializable(typeof(EosMessages.ConnectLogin))]
[JsonSerializable(typeof(EosMessages.ConnectLoginAnswer))]
[JsonSerializable(typeof(EosMessages.CreateUser))]
[JsonSerializable(typeof(EosMessages.CreateUserAnswer))]
[JsonSerializable(typeof(EosMessages.CreateDeviceId))]
[JsonSerializable(typeof(EosMessages.Empty))]
[JsonSerializable(typeof(EosMessages.AuthLogin))]
[JsonSerializable(typeof(EosMessages.AuthLoginAnswer))]
[JsonSerializable(typeof(EosMessages.LoggedOut))]
[JsonSerializable(typeof(EosLobbyMessages.Create))]
[JsonSerializable(typeof(EosLobbyMessages.Target))]
[JsonSerializable(typeof(EosLobbyMessages.Update))]
[JsonSerializable(typeof(EosLobbyMessages.Answer))]
[JsonSerializable(typeof(EosLobbyMessages.MemberNotice))]
[JsonSerializable(typeof(EosLobbyMessages.UpdatedNotice))]
internal sealed partial class EosWireJson : JsonSerializerContext;
