namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>
/// What a Connect login answers for a credential that has no user yet; handing it to user creation makes the user.
/// Opaque, single use, and valid only on the service connection that received it.
/// </summary>
public sealed class ContinuanceToken
{
    internal ContinuanceToken(string value) => Value = value;

    internal string Value { get; }

    // The token is a credential: it never shows in logs or messages.
    public override string ToString() => "ContinuanceToken";
}
