/*
 * Checks how networked objects spawn, synchronise values, carry calls and despawn between a host
 * and its clients. Party connects two phones to a host that knows the same prefabs; Spawn creates
 * an object on the host, and Copy finds a phone's counterpart by object id. ProbeBehaviour writes
 * its callbacks and received calls into lists, which the tests compare in order. Traffic needs
 * harness frames to arrive, so tests step the rig between an action on one device and an assertion
 * on another.
 */
using Lounge.Engine;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Tests.Networking;

/// <summary>
/// A behaviour that records what happens to it. The server's instance and the copy on a phone have
/// separate lists, so a test can tell which side saw what.
/// </summary>
public sealed class ProbeBehaviour : NetworkBehaviour
{
    /// <summary>
    /// The three values are created in RegisterNetwork and are null until it has run.
    /// </summary>
    public SyncVar<int> Score = null!;
    public SyncVar<string?> Label = null!;
    public SyncVar<long> Secret = null!;
    public readonly List<string> Calls = [];
    /// <summary>
    /// Holds accepted server calls with the sender's client id; values from call 1 are stored
    /// negated.
    /// </summary>
    public readonly List<(int value, int sender)> Inputs = [];

    protected override void RegisterNetwork(NetworkRegistrar r)
    {
        // The first argument is the value's number. Calls are numbered separately, as both sets
        // start at 0, and the numbers in the Send methods below must match those registered here.
        Score = r.SyncVar(0, NetCodecs.Int32);
        Label = r.SyncVar(1, NetCodecs.String, "none");
        // Leaves the owner out when the value is sent, so the owner's copy stays at 0 while other
        // observers follow the server.
        Secret = r.SyncVar(2, NetCodecs.Int64, settings: new SyncVarSettings { SendToOwner = false });
        // Subscribed during registration, so the very first write, 0 to 5 in OnStartServer, is
        // already recorded. Label and Secret have no such handler and leave no entry.
        Score.OnChange += (p, n, s) => Calls.Add($"Score {p}->{n} {(s ? "server" : "client")}");
        r.ServerRpc(0, (ref reader, sender) => Inputs.Add((reader.ReadInt32(), sender.ClientId)));
        // Negating the value shows which call delivered it: 19 sent through SendAnyone is recorded
        // as -19, while 17 through SendInput stays 17.
        r.ServerRpc(1, (ref reader, sender) => Inputs.Add((-reader.ReadInt32(), sender.ClientId)), requireOwnership: false);
        r.TargetRpc(2, (ref reader) => Calls.Add("target " + reader.ReadString()));
        r.ObserversRpc(3, (ref reader) => Calls.Add("observers"));
    }

    /// <summary>
    /// The value travels as an argument to a static lambda, so nothing is captured. The writer must
    /// mirror the handler registered under the same number, here one Int32.
    /// </summary>
    public void SendInput(int value) => SendServerRpc(0, value, static (w, v) => w.WriteInt32(v));
    public void SendAnyone(int value) => SendServerRpc(1, value, static (w, v) => w.WriteInt32(v));
    public void Target(NetworkConnection c, string text) => SendTargetRpc(c, 2, text, static (w, t) => w.WriteString(t));
    public void Everyone() => SendObserversRpc(3);

    protected override void OnStartServer()
    {
        // Logged before the write, so the list reads StartServer and then Score 0->5 server.
        Calls.Add("StartServer");
        Score.Value = 5;
    }

    /// <summary>
    /// Reads the score and the owner inside the callback, to prove that both are already set on the
    /// copy when it starts.
    /// </summary>
    protected override void OnStartClient() => Calls.Add($"StartClient score {Score.Value} owner {IsOwner}");
    protected override void OnStopServer() => Calls.Add("StopServer");
    protected override void OnStopClient() => Calls.Add("StopClient");
    protected override void OnStopNetwork() => Calls.Add("StopNetwork");
    protected override void OnSpawnServer(NetworkConnection connection) => Calls.Add($"SpawnServer {connection.ClientId}");
}

public sealed class NetworkObjectTests
{
    /// <summary>
    /// The prefab name serves as the engine object's name too, which is what the refusal messages
    /// in the log are matched against.
    /// </summary>
    private static GameObject MakeProbe(string prefab, bool ownerOnly)
    {
        var go = new GameObject(prefab);
        var nob = go.AddComponent<NetworkObject>();
        nob.PrefabName = prefab;
        nob.OwnerOnlyObservers = ownerOnly;
        go.AddComponent<ProbeBehaviour>();
        return go;
    }

    /// <summary>
    /// Host and phones register the same names, because a phone has to build its copy from the name
    /// the spawned object carries.
    /// </summary>
    private static void RegisterPrefabs(NetworkManager m)
    {
        m.Prefabs.Register("Private", () => MakeProbe("Private", ownerOnly: true));
        m.Prefabs.Register("Public", () => MakeProbe("Public", ownerOnly: false));
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it. Phone a connects before phone b, and
    /// both are connected on return.
    /// </summary>
    private static (NetRig, NetDevice host, NetDevice a, NetDevice b) Party()
    {
        var rig = new NetRig();
        var host = rig.Add("host", configure: RegisterPrefabs);
        var a = rig.Add("a", configure: RegisterPrefabs);
        var b = rig.Add("b", configure: RegisterPrefabs);
        rig.StartServer(host);
        rig.Connect(a);
        rig.Connect(b);
        return (rig, host, a, b);
    }

    /// <summary>A party with an object of the prefab spawned on the host, owned by phone a, and seen by its observers.</summary>
    private static (NetRig, NetDevice host, NetDevice a, NetDevice b, NetworkConnection ownerA, ProbeBehaviour server) PartyWithObject(string prefab)
    {
        var (rig, host, a, b) = Party();
        // Takes the host's own connection object for phone a, found by the id the phone was given;
        // spawning and target calls need this one, not the phone's.
        var ownerA = host.Server.Clients[a.Client.Connection.ClientId];
        var server = Spawn(host, prefab, ownerA);
        // Gives the spawn time to reach the phones, so that Copy finds the object afterwards.
        rig.Harness.RunFrames(2);
        return (rig, host, a, b, ownerA, server);
    }

    /// <summary>
    /// Returns null when the device has no object with that id, which is how a test sees that a
    /// client does not observe it.
    /// </summary>
    private static ProbeBehaviour? Copy(NetDevice d, int objectId) =>
        d.Client.Objects.TryGetValue(objectId, out var nob) ? nob.GetComponent<ProbeBehaviour>() : null;

    /// <summary>
    /// Builds the object directly instead of through the host's registered prefabs. Only the name
    /// Private makes it visible to its owner alone, and a null owner leaves it unowned.
    /// </summary>
    private static ProbeBehaviour Spawn(NetDevice host, string prefab, NetworkConnection? owner) => host.Run(() =>
    {
        var go = MakeProbe(prefab, prefab == "Private");
        host.Server.Spawn(go, owner);
        return go.GetComponent<ProbeBehaviour>()!;
    });

    [Fact]
    public void An_owner_only_object_is_seen_by_its_owner_alone_with_its_values()
    {
        var (rig, host, a, b) = Party();
        using (rig)
        {
            var ownerA = host.Server.Clients[a.Client.Connection.ClientId];
            var server = Spawn(host, "Private", ownerA);
            // Checked before any frame is stepped: spawning runs these callbacks at once. The
            // single SpawnServer entry shows that phone b was not added as an observer.
            Assert.Equal(["StartServer", "Score 0->5 server", $"SpawnServer {ownerA.ClientId}"], server.Calls);
            Assert.Equal(0, server.ObjectId);
            rig.Harness.RunFrames(2);

            var mine = Copy(a, server.ObjectId);
            Assert.NotNull(mine);
            // The value change comes before StartClient, so the copy already holds the server's 5
            // when its start callback runs.
            Assert.Equal(["Score 0->5 client", "StartClient score 5 owner True"], mine.Calls);
            Assert.True(mine.IsOwner);
            Assert.Equal(ownerA.ClientId, mine.OwnerId);
            Assert.Null(Copy(b, server.ObjectId));
            // Looks beyond the client's object table: the engine on phone b must not hold such a
            // behaviour either.
            Assert.Empty(b.Device.Runtime.Run(() => EngineObject.FindObjectsByType<ProbeBehaviour>()));
        }
    }

    [Fact]
    public void Values_written_on_the_server_reach_observers_and_an_owner_excluded_value_skips_the_owner()
    {
        var (rig, host, a, b, ownerA, server) = PartyWithObject("Public");
        using (rig)
        {
            host.Run(() =>
            {
                server.Label.Value = "Ana";
                server.Secret.Value = 42;
                server.Score.Value = 7;
            });
            rig.Harness.RunFrames(2);
            var onA = Copy(a, server.ObjectId)!;
            var onB = Copy(b, server.ObjectId)!;
            Assert.Equal(("Ana", 7), (onA.Label.Value, onA.Score.Value));
            Assert.Equal(("Ana", 7), (onB.Label.Value, onB.Score.Value));
            // The owner still has the initial 0, while phone b, a plain observer, received 42.
            Assert.Equal(0, onA.Secret.Value);
            Assert.Equal(42, onB.Secret.Value);
            Assert.False(onB.IsOwner);

            // A client's own write changes only its copy, until the server's next value.
            a.Run(() => onA.Score.Value = 100);
            Assert.Equal("Score 7->100 client", onA.Calls[^1]);
            Assert.Equal(7, server.Score.Value);
        }
    }

    [Fact]
    public void Server_calls_are_accepted_from_the_owner_and_where_ownership_is_not_required()
    {
        var (rig, host, a, b, ownerA, server) = PartyWithObject("Public");
        using (rig)
        {
            // Four attempts with different fates: 17 comes from the owner and is accepted, 18 is
            // stopped on phone b with a log line, 19 needs no ownership, and the handwritten 20
            // reaches the server but is dropped there.
            a.Run(() => Copy(a, server.ObjectId)!.SendInput(17));
            b.Run(() => Copy(b, server.ObjectId)!.SendInput(18));
            b.Run(() => Copy(b, server.ObjectId)!.SendAnyone(19));
            // A call that bypasses the client's check: the server drops a non-owner's call quietly.
            var raw = new NetWriter();
            // Written byte by byte and handed straight to the transport, so SendServerRpc and its
            // ownership check are not involved. The object id comes after the first byte and the
            // value 20 comes last.
            raw.WriteByte(7);
            raw.WriteInt32(server.ObjectId);
            raw.WriteByte(0);
            raw.WriteByte(0);
            raw.WriteInt32(20);
            b.Run(() => b.Manager.Transport!.SendToServer(raw.Written, Channel.Reliable));
            rig.Harness.RunFrames(3);

            Assert.Equal([(17, ownerA.ClientId), (-19, b.Client.Connection.ClientId)], server.Inputs);
            Assert.True(b.Device.Log.Contains("[NetworkBehaviour] Call 0 of ProbeBehaviour was not sent: this client does not own the object"));
            // The dropped call costs phone b nothing more: it stays connected and the host logs no
            // error.
            Assert.True(b.Manager.IsClientStarted);
            host.Device.AssertNoErrors();
        }
    }

    [Fact]
    public void Target_calls_reach_one_client_and_observers_calls_every_observer()
    {
        var (rig, host, a, b, ownerA, server) = PartyWithObject("Public");
        using (rig)
        {
            host.Run(() =>
            {
                server.Target(ownerA, "hello");
                server.Everyone();
            });
            rig.Harness.RunFrames(2);
            // Takes the last two entries, because the list already starts with those from
            // spawning.
            Assert.Equal(["target hello", "observers"], Copy(a, server.ObjectId)!.Calls[^2..]);
            Assert.Equal("observers", Copy(b, server.ObjectId)!.Calls[^1]);
            Assert.DoesNotContain("target hello", Copy(b, server.ObjectId)!.Calls);
        }
    }

    [Fact]
    public void Despawn_removes_the_copies_and_an_owners_disconnect_despawns_its_objects()
    {
        var (rig, host, a, b) = Party();
        using (rig)
        {
            var ownerA = host.Server.Clients[a.Client.Connection.ClientId];
            // One object without an owner and one owned by phone a, both visible to phone b, so
            // the two causes of despawning can be told apart.
            var first = Spawn(host, "Public", null);
            var owned = Spawn(host, "Public", ownerA);
            rig.Harness.RunFrames(2);
            // Keep this reference before despawning: Copy finds nothing afterwards, yet the
            // recorded calls must still be read.
            var firstOnB = Copy(b, first.ObjectId)!;
            host.Run(() => host.Server.Despawn(first.NetworkObject));
            rig.Harness.RunFrames(2);
            // The engine's equality reports a destroyed object as null although the C# reference
            // is still there, which is why Calls can be read on the next line. Assert.Null would
            // test the reference instead.
            Assert.True(firstOnB == null);
            Assert.Equal(["StopClient", "StopNetwork"], firstOnB!.Calls[^2..]);
            Assert.True(first == null);

            var ownedOnB = Copy(b, owned.ObjectId)!;
            a.Run(() => a.Client.StopConnection());
            rig.Harness.RunUntilOrFail(() => owned == null, "owned object despawned with its owner");
            // The host's instance ends with StopServer, where a phone's copy ends with StopClient.
            Assert.Equal(["StopServer", "StopNetwork"], owned!.Calls[^2..]);
            rig.Harness.RunFrames(2);
            Assert.True(ownedOnB == null);
            Assert.Empty(host.Server.Objects);
        }
    }

    [Fact]
    public void A_client_that_joins_later_receives_the_objects_it_observes_and_loses_them_when_it_stops()
    {
        using var rig = new NetRig();
        var host = rig.Add("host", configure: RegisterPrefabs);
        var late = rig.Add("late", configure: RegisterPrefabs);
        rig.StartServer(host);
        var server = Spawn(host, "Public", null);
        // Written after the spawn and before anyone connects, so the late client can get it only
        // with the object's state at the time it joins.
        host.Run(() => server.Label.Value = "before");
        rig.Connect(late);
        rig.Harness.RunFrames(2);
        var copy = Copy(late, server.ObjectId)!;
        Assert.Equal("before", copy.Label.Value);
        Assert.False(copy.IsOwner);

        late.Run(() => late.Client.StopConnection());
        rig.Harness.RunFrames(2);
        Assert.True(copy == null);
        Assert.Empty(late.Client.Objects);
        // The object itself lives on at the host; only the departed client has left its observers.
        Assert.Empty(server.NetworkObject.Observers);
    }

    [Fact]
    public void Spawning_is_refused_with_an_error_without_a_server_or_a_prefab_name()
    {
        using var rig = new NetRig();
        var host = rig.Add("host", configure: RegisterPrefabs);
        // Refusals are logged, not thrown. The first object is valid apart from the missing
        // server, and the other two are tried once the server runs, so each message has one cause.
        host.Run(() => host.Server.Spawn(MakeProbe("Public", false)));
        Assert.True(host.Device.Log.Contains("[ServerManager.Spawn] Public was not spawned: the server is not started"));
        rig.StartServer(host);
        host.Run(() => host.Server.Spawn(MakeProbe("", false)));
        Assert.True(host.Device.Log.Contains("was not spawned: its NetworkObject has no prefab name"));
        host.Run(() => host.Server.Spawn(new GameObject("plain")));
        Assert.True(host.Device.Log.Contains("[ServerManager.Spawn] plain was not spawned: it has no NetworkObject"));
        Assert.Empty(host.Server.Objects);
    }

    [Fact]
    public void A_template_registered_prefab_is_copied_with_fresh_values_per_instance()
    {
        using var rig = new NetRig();
        // Assigned inside the configure callback, which Add runs before it returns.
        GameObject template = null!;
        var host = rig.Add("host", configure: RegisterPrefabs);
        var phone = rig.Add("phone", configure: m =>
        {
            template = MakeProbe("Public", false);
            // The template is inactive, yet its copies must come out active while it stays as it
            // was; the last two assertions check both halves.
            template.SetActive(false);
            m.Prefabs.Register(template);
        });
        rig.StartServer(host);
        rig.Connect(phone);
        var one = Spawn(host, "Public", null);
        var two = Spawn(host, "Public", null);
        // Writes to one object only. The other keeps the 5 set in OnStartServer, so 11 and 5 on
        // the phone prove that the copies do not share a value.
        host.Run(() => one.Score.Value = 11);
        rig.Harness.RunFrames(2);
        var c1 = Copy(phone, one.ObjectId)!;
        var c2 = Copy(phone, two.ObjectId)!;
        Assert.NotSame(c1.Score, c2.Score);
        Assert.Equal((11, 5), (c1.Score.Value, c2.Score.Value));
        Assert.True(c1.GameObject.ActiveSelf);
        Assert.False(template.ActiveSelf);
    }
}
