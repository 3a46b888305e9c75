/*
 * Implements BaseNetworkProvider without any networking. State and calls are not connected: the
 * role properties return plain fields that the test sets, and the methods only append a line of
 * text to Calls, so StartServer does not make IsServer true.
 */
using Lounge.Engine;
using Lounge.Net;

namespace Lounge.Tests.Net;

/// <summary>A provider that the test drives by hand: it raises the callbacks it is told to and records calls.</summary>
public sealed class FakeNetworkProvider : BaseNetworkProvider
{
    /// <summary>
    /// Nothing keeps the three flags consistent. A test that turns the server or client on must
    /// also clear Offline, which starts as true.
    /// </summary>
    public bool Server;
    public bool Client;
    public bool Offline = true;
    /// <summary>
    /// Entries stand in call order, with the argument after the name where one is recorded, such as
    /// "Kick 3".
    /// </summary>
    public readonly List<string> Calls = [];

    public override bool IsServer => Server;
    public override bool IsClient => Client;
    public override bool IsOffline => Offline;
    public override string? ServerAddress { get; set; }
    public override List<GamePortModel>? ServerPorts { get; set; }
    public override int RuntimePlatformConnectionPortNum { get; set; } = -1;
    public override int LocalConnectionId => 0;

    public override void Configure() => Calls.Add("Configure");
    public override void StartServer() => Calls.Add("StartServer");
    public override void StopServer() => Calls.Add("StopServer");
    public override void KickClient(int connectionId) => Calls.Add("Kick " + connectionId);
    public override void LoadGlobalScene(string sceneName) => Calls.Add("LoadGlobalScene " + sceneName);
    public override void LoadServerOnlyScene(string sceneName) => Calls.Add("LoadServerOnlyScene " + sceneName);
    public override void Spawn(GameObject obj) => Calls.Add("Spawn " + obj.Name);
    /// <summary>
    /// Only the object's name is recorded; the owner and the scene choice leave no trace for a test
    /// to check.
    /// </summary>
    public override void SpawnNetworkObject(GameObject obj, ZNetNetworkConnection ownerConnection, bool addToDefaultScene) => Calls.Add("SpawnNetworkObject " + obj.Name);
    public override void Despawn(GameObject obj) => Calls.Add("Despawn " + obj.Name);
    public override void StartClient() => Calls.Add("StartClient");
    public override void StopClient() => Calls.Add("StopClient");
}
