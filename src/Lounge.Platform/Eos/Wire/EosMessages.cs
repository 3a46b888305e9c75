/*
 * Bodies that EosWire puts into an envelope as JSON and reads back with Body or TryBody.
 * Attributes fix the JSON names, so renaming a C# property leaves the wire form alone. A null
 * string is left out when written, and a field missing from the input arrives as null or 0 without
 * an error, so the reader has to check.
 */
using System.Text.Json.Serialization;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
namespace Lounge.Platform.Eos.Wire;

/// <summary>Bodies of the service protocol's frames, field names as they travel.</summary>
internal static class EosMessages
{
    /// <summary>
    /// First frame of a socket connection; the body of an IncompatibleVersion reply is read as this
    /// type too, to report the other end's version.
    /// </summary>
    public sealed record Hello([property: JsonPropertyName("protocol")] int Protocol);

    public sealed record ConnectLogin(
        [property: JsonPropertyName("type")] int Type,
        [property: JsonPropertyName("token")] string? Token,
        [property: JsonPropertyName("displayName")] string? DisplayName);

    public sealed record ConnectLoginAnswer(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("continuanceToken")] string? ContinuanceToken);

    public sealed record CreateUser([property: JsonPropertyName("continuanceToken")] string? ContinuanceToken);

    public sealed record CreateUserAnswer([property: JsonPropertyName("localUserId")] string? LocalUserId);

    public sealed record CreateDeviceId([property: JsonPropertyName("deviceModel")] string? DeviceModel);

    /// <summary>
    /// Serializes to {}, an object body such as Decode and Body accept.
    /// </summary>
    public sealed record Empty;

    public sealed record AuthLogin(
        [property: JsonPropertyName("type")] int Type,
        [property: JsonPropertyName("id")] string? Id,
        [property: JsonPropertyName("token")] string? Token,
        [property: JsonPropertyName("externalType")] int ExternalType,
        [property: JsonPropertyName("scope")] int Scope);

    public sealed record AuthLoginAnswer(
        [property: JsonPropertyName("accountId")] string? AccountId,
        [property: JsonPropertyName("accessToken")] string? AccessToken);

    public sealed record LoggedOut([property: JsonPropertyName("localUserId")] string? LocalUserId);
}
