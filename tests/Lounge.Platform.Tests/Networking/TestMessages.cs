using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Tests.Networking;

/// <summary>A broadcast with two ints and a string, in that order.</summary>
public readonly record struct TestMessage(int A, int B, string? Text) : INetMessage<TestMessage>
{
    public static void Write(NetWriter writer, in TestMessage message)
    {
        writer.WriteInt32(message.A);
        writer.WriteInt32(message.B);
        writer.WriteString(message.Text);
    }

    public static TestMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
}

public readonly record struct AuthRequest(string? Code) : INetMessage<AuthRequest>
{
    public static void Write(NetWriter writer, in AuthRequest message) => writer.WriteString(message.Code);

    public static AuthRequest Read(ref NetReader reader) => new(reader.ReadString());
}

public readonly record struct AuthResponse(bool Passed) : INetMessage<AuthResponse>
{
    public static void Write(NetWriter writer, in AuthResponse message) => writer.WriteBool(message.Passed);

    public static AuthResponse Read(ref NetReader reader) => new(reader.ReadBool());
}

/// <summary>
/// Admits a client whose code matches the server's: the client sends its code when it connects, the server answers
/// and then raises the result (so a refused client still gets the answer before it is disconnected).
/// </summary>
public sealed class CodeAuthenticator : Authenticator
{
    public string Code { get; set; } = "1234";
    public List<bool> Answers { get; } = [];

    public override void InitializeOnce(NetworkManager networkManager)
    {
        base.InitializeOnce(networkManager);
        networkManager.Messages.Register<AuthRequest>();
        networkManager.Messages.Register<AuthResponse>();
        networkManager.ClientManager.OnClientConnectionState += args =>
        {
            if (args.ConnectionState == LocalConnectionState.Started) networkManager.ClientManager.Broadcast(new AuthRequest(Code));
        };
        networkManager.ServerManager.RegisterBroadcast<AuthRequest>(OnRequest, requireAuthentication: false);
        networkManager.ClientManager.RegisterBroadcast<AuthResponse>((m, _) => Answers.Add(m.Passed));
    }

    private void OnRequest(NetworkConnection connection, AuthRequest request, Channel channel)
    {
        var passed = string.Equals(request.Code, Code, StringComparison.Ordinal);
        NetworkManager!.ServerManager.Broadcast(connection, new AuthResponse(passed), requireAuthenticated: false);
        RaiseAuthenticationResult(connection, passed);
    }
}
