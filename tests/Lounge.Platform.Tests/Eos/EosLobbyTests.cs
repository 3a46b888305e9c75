using Lounge.TestSupport;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Platform.Tests.Eos;

public sealed class EosLobbyTests
{
    /// <summary>
    /// A host and a number of phones on one rig, logged in before the constructor returns. It owns
    /// the rig, so disposing the party ends its devices' use of it.
    /// </summary>
    private sealed class Party : IDisposable
    {
        /// <summary>
        /// The seed goes to the rig; with phones at 0 the party is the host alone.
        /// </summary>
        public Party(int seed, int phones = 1)
        {
            Rig = new EosRig(seed);
            (Host, HostPlatform) = Rig.AddDevice("host");
            HostUser = Rig.LogInNewDevice(Host, HostPlatform);
            for (var i = 0; i < phones; i++)
            {
                // Device names count from 1 while Phones is indexed from 0, so Phones[0] is the
                // device named phone1.
                var (device, platform) = Rig.AddDevice($"phone{i + 1}");
                Phones.Add((device, platform, Rig.LogInNewDevice(device, platform)));
            }
        }

        public EosRig Rig { get; }
        public TestDevice Host { get; }
        public PlatformInterface HostPlatform { get; }
        public ProductUserId HostUser { get; }
        public List<(TestDevice Device, PlatformInterface Platform, ProductUserId User)> Phones { get; } = [];

        /// <summary>
        /// Creates the lobby as the host. A null id leaves the choice of id to the service, and by
        /// default host migration is off, so the lobby closes when the host leaves.
        /// </summary>
        public LobbyOperationCallbackInfo Create(string? id, uint maxMembers = 64, bool disableHostMigration = true) =>
            Rig.Await<LobbyOperationCallbackInfo>(Host, cb => HostPlatform.GetLobbyInterface().CreateLobby(
                EosRig.LobbyOptions(HostUser, id, maxMembers) with { DisableHostMigration = disableHostMigration }, cb));

        /// <summary>
        /// The phone argument is a zero-based index into Phones. The id is passed on unchanged,
        /// which the test on letter case relies on.
        /// </summary>
        public LobbyOperationCallbackInfo Join(int phone, string id)
        {
            var (device, platform, user) = Phones[phone];
            return Rig.Await<LobbyOperationCallbackInfo>(device, cb => platform.GetLobbyInterface().JoinLobbyById(new JoinLobbyByIdOptions { LobbyId = id, LocalUserId = user }, cb));
        }

        public LobbyOperationCallbackInfo Leave(TestDevice device, PlatformInterface platform, ProductUserId user, string id) =>
            Rig.Await<LobbyOperationCallbackInfo>(device, cb => platform.GetLobbyInterface().LeaveLobby(new LeaveLobbyOptions { LobbyId = id, LocalUserId = user }, cb));

        /// <summary>
        /// Takes the caller's device, platform and user instead of assuming the host, so that a
        /// member who is not the owner can try it too.
        /// </summary>
        public LobbyOperationCallbackInfo Destroy(TestDevice device, PlatformInterface platform, ProductUserId user, string id) =>
            Rig.Await<LobbyOperationCallbackInfo>(device, cb => platform.GetLobbyInterface().DestroyLobby(new DestroyLobbyOptions { LobbyId = id, LocalUserId = user }, cb));

        public LobbyDetails? Details(TestDevice device, PlatformInterface platform, ProductUserId user, string id, out Result result)
        {
            // A lambda cannot capture an out parameter, so the handle goes through a local, while
            // the call's result comes back as the return value of Run.
            LobbyDetails? details = null;
            result = device.Run(() => platform.GetLobbyInterface().CopyLobbyDetailsHandle(new CopyLobbyDetailsHandleOptions { LobbyId = id, LocalUserId = user }, out details));
            return details;
        }

        /// <summary>
        /// Returns a live list that grows as later frames deliver notices. Register after the setup
        /// joins if a test is to count from zero.
        /// </summary>
        public List<LobbyMemberStatusReceivedCallbackInfo> WatchMembers(TestDevice device, PlatformInterface platform)
        {
            var list = new List<LobbyMemberStatusReceivedCallbackInfo>();
            device.Run(() => platform.GetLobbyInterface().AddNotifyLobbyMemberStatusReceived(default, list.Add));
            return list;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_lobby_is_created_under_the_requested_id_and_a_second_one_with_that_id_is_refused()
    {
        using var party = new Party(seed: 200);
        var created = party.Create("ABCD");
        Assert.Equal(new LobbyOperationCallbackInfo(Result.Success, "ABCD"), created);

        var (phone, platform, user) = party.Phones[0];
        var again = party.Rig.Await<LobbyOperationCallbackInfo>(phone, cb => platform.GetLobbyInterface().CreateLobby(EosRig.LobbyOptions(user, "ABCD"), cb));
        // The refusal still carries the requested id, and the service goes on listing just the one
        // lobby.
        Assert.Equal(new LobbyOperationCallbackInfo(Result.LobbyLobbyAlreadyExists, "ABCD"), again);
        Assert.Equal(["ABCD"], party.Rig.Service.LobbyIds);

        var assigned = party.Rig.Await<LobbyOperationCallbackInfo>(phone, cb => platform.GetLobbyInterface().CreateLobby(EosRig.LobbyOptions(user, null), cb));
        Assert.Equal(Result.Success, assigned.ResultCode);
        // Without a requested id the service assigns one of 32 characters.
        Assert.Equal(32, assigned.LobbyId!.Length);
    }

    [Fact]
    public void A_phone_joins_by_the_id_exactly_as_given_and_its_details_give_the_owner_and_the_attribute()
    {
        using var party = new Party(seed: 201);
        party.Create("ABCD");
        var lobby = party.HostPlatform.GetLobbyInterface();
        LobbyModification? modification = null;
        Assert.Equal(Result.Success, party.Host.Run(() => lobby.UpdateLobbyModification(new UpdateLobbyModificationOptions { LobbyId = "ABCD", LocalUserId = party.HostUser }, out modification)));
        // The attribute is collected on the modification handle; it is the UpdateLobby call below
        // that submits it for the lobby.
        Assert.Equal(Result.Success, modification!.AddAttribute(new LobbyModificationAddAttributeOptions
        {
            Attribute = new AttributeData { Key = "lobby_name", Value = "ABCD" },
            Visibility = LobbyAttributeVisibility.Public,
        }));
        Assert.Equal(new LobbyOperationCallbackInfo(Result.Success, "ABCD"), party.Rig.Await<LobbyOperationCallbackInfo>(party.Host, cb => lobby.UpdateLobby(new UpdateLobbyOptions { LobbyModificationHandle = modification }, cb)));
        // Registered before both join attempts, so the count of one further down also shows that
        // the refused join raised no notice.
        var hostWatch = party.WatchMembers(party.Host, party.HostPlatform);

        // Ids are compared by case, so abcd does not find ABCD, and the answer repeats the id as
        // it was asked for.
        Assert.Equal(new LobbyOperationCallbackInfo(Result.NotFound, "abcd"), party.Join(0, "abcd"));
        Assert.Equal(new LobbyOperationCallbackInfo(Result.Success, "ABCD"), party.Join(0, "ABCD"));

        var (phone, platform, user) = party.Phones[0];
        var details = party.Details(phone, platform, user, "ABCD", out var copied);
        Assert.Equal(Result.Success, copied);
        Assert.Equal(party.HostUser, details!.GetLobbyOwner(default));
        Assert.Equal(2u, details.GetMemberCount());
        Assert.Equal(Result.Success, details.CopyAttributeByKey("lobby_name", out var attribute));
        Assert.Equal(new LobbyAttribute("lobby_name", "ABCD", LobbyAttributeVisibility.Public), attribute);
        Assert.Equal(Result.Success, details.CopyInfo(out var info));
        // The host and one phone fill two of 64 places, which leaves 62. Host migration reads
        // false because Create disables it by default.
        Assert.Equal((64u, 62u, "ALL_LOBBIES", false, false), (info!.MaxMembers, info.AvailableSlots, info.BucketId, info.AllowHostMigration, info.AllowJoinById));

        // The phone's join is answered before the host has necessarily heard of it, so frames are
        // run until the notice arrives.
        party.Rig.Harness.RunUntilOrFail(() => hostWatch.Count == 1, "host hears the join");
        Assert.Equal(new LobbyMemberStatusReceivedCallbackInfo(party.HostUser, "ABCD", user, LobbyMemberStatus.Joined), hostWatch[0]);
    }

    [Fact]
    public void A_member_leaves_the_owner_hears_it_and_only_the_owner_destroys_which_closes_it_for_the_others()
    {
        using var party = new Party(seed: 202, phones: 2);
        party.Create("WXYZ");
        party.Join(0, "WXYZ");
        party.Join(1, "WXYZ");
        // Both phones are already in, so the first notice the host's list receives is the leave.
        var hostWatch = party.WatchMembers(party.Host, party.HostPlatform);
        var (phone1, platform1, user1) = party.Phones[0];
        var (phone2, platform2, user2) = party.Phones[1];
        var phone2Watch = party.WatchMembers(phone2, platform2);

        Assert.Equal(new LobbyOperationCallbackInfo(Result.Success, "WXYZ"), party.Leave(phone1, platform1, user1, "WXYZ"));
        party.Details(phone1, platform1, user1, "WXYZ", out var afterLeave);
        Assert.Equal(Result.NotFound, afterLeave);
        // Leaving twice gives NotFound although the lobby still exists, because the user is no
        // longer a member of it.
        Assert.Equal(Result.NotFound, party.Leave(phone1, platform1, user1, "WXYZ").ResultCode);
        party.Rig.Harness.RunUntilOrFail(() => hostWatch.Count == 1, "host hears the leave");
        Assert.Equal(new LobbyMemberStatusReceivedCallbackInfo(party.HostUser, "WXYZ", user1, LobbyMemberStatus.Left), hostWatch[0]);

        // The refused attempt has to come first, while there is still a lobby that the owner can
        // destroy afterwards.
        Assert.Equal(Result.LobbyNotOwner, party.Destroy(phone2, platform2, user2, "WXYZ").ResultCode);
        Assert.Equal(Result.Success, party.Destroy(party.Host, party.HostPlatform, party.HostUser, "WXYZ").ResultCode);
        // This list was registered before phone1 left and may already hold that notice, so the
        // wait looks for the status and not for a count.
        party.Rig.Harness.RunUntilOrFail(() => phone2Watch.Any(n => n.CurrentStatus == LobbyMemberStatus.Closed), "phone hears the close");
        // A close notice names the receiver both as the local user and as the member concerned,
        // here user2 twice.
        Assert.Equal(new LobbyMemberStatusReceivedCallbackInfo(user2, "WXYZ", user2, LobbyMemberStatus.Closed), phone2Watch[^1]);
        party.Details(phone2, platform2, user2, "WXYZ", out var afterClose);
        Assert.Equal(Result.NotFound, afterClose);
        Assert.Empty(party.Rig.Service.LobbyIds);
        Assert.Equal(Result.NotFound, party.Join(0, "WXYZ").ResultCode);
    }

    /// <summary>
    /// With migration disabled the phone hears Closed and no lobby is left; with it enabled the
    /// phone is promoted and ROOM lives on.
    /// </summary>
    [Theory]
    [InlineData(true, LobbyMemberStatus.Closed)]
    [InlineData(false, LobbyMemberStatus.Promoted)]
    public void An_owner_leaving_closes_the_lobby_unless_host_migration_is_on(bool disableHostMigration, LobbyMemberStatus heard)
    {
        using var party = new Party(seed: 203);
        party.Create("ROOM", disableHostMigration: disableHostMigration);
        party.Join(0, "ROOM");
        var (phone, platform, user) = party.Phones[0];
        var watch = party.WatchMembers(phone, platform);

        party.Leave(party.Host, party.HostPlatform, party.HostUser, "ROOM");
        // Waits for the expected status and ignores others, since the owner's leaving may be
        // reported as well.
        party.Rig.Harness.RunUntilOrFail(() => watch.Any(n => n.CurrentStatus == heard), $"phone hears {heard}");

        Assert.Equal(disableHostMigration ? [] : ["ROOM"], party.Rig.Service.LobbyIds);
        var details = party.Details(phone, platform, user, "ROOM", out _);
        // A closed lobby gives no details handle, so the null-conditional call yields null and
        // matches the expected null; otherwise the phone's user must be the owner.
        Assert.Equal(disableHostMigration ? null : user, details?.GetLobbyOwner(default));
    }

    [Fact]
    public void A_full_lobby_refuses_a_join_and_only_the_owner_changes_attributes()
    {
        using var party = new Party(seed: 204, phones: 2);
        // The host counts as a member, so with two places the first phone fills the lobby and the
        // second is refused.
        party.Create("DUO1", maxMembers: 2);
        Assert.Equal(Result.Success, party.Join(0, "DUO1").ResultCode);
        Assert.Equal(Result.LobbyTooManyPlayers, party.Join(1, "DUO1").ResultCode);

        var (phone, platform, user) = party.Phones[0];
        LobbyModification? modification = null;
        // A member who is not the owner still gets a modification handle and can add to it; the
        // refusal comes only when UpdateLobby is called.
        phone.Run(() => platform.GetLobbyInterface().UpdateLobbyModification(new UpdateLobbyModificationOptions { LobbyId = "DUO1", LocalUserId = user }, out modification));
        modification!.AddAttribute(new LobbyModificationAddAttributeOptions { Attribute = new AttributeData { Key = "k", Value = 1L } });
        var update = party.Rig.Await<LobbyOperationCallbackInfo>(phone, cb => platform.GetLobbyInterface().UpdateLobby(new UpdateLobbyOptions { LobbyModificationHandle = modification }, cb));
        Assert.Equal(Result.LobbyNotOwner, update.ResultCode);
    }

    /// <summary>
    /// Each row breaks one setting and keeps the others acceptable: a three-letter id, 0 members,
    /// 65 members, an empty bucket, and an id with a line break. The limit of 64 members is itself
    /// allowed, as the other tests create lobbies with it.
    /// </summary>
    [Theory]
    [InlineData("ABC", 64u, "ALL_LOBBIES")]
    [InlineData("ABCD", 0u, "ALL_LOBBIES")]
    [InlineData("ABCD", 65u, "ALL_LOBBIES")]
    [InlineData("ABCD", 64u, "")]
    [InlineData("AB\nCD", 64u, "ALL_LOBBIES")]
    public void A_lobby_with_settings_out_of_range_is_refused(string id, uint maxMembers, string bucket)
    {
        using var party = new Party(seed: 205, phones: 0);
        var options = EosRig.LobbyOptions(party.HostUser, id, maxMembers) with { BucketId = bucket };
        var answer = party.Rig.Await<LobbyOperationCallbackInfo>(party.Host, cb => party.HostPlatform.GetLobbyInterface().CreateLobby(options, cb));
        Assert.Equal(Result.InvalidParameters, answer.ResultCode);
        // A refused creation must not leave a lobby registered under the id.
        Assert.Empty(party.Rig.Service.LobbyIds);
    }

    [Fact]
    public void A_user_that_is_not_logged_in_gets_invalid_user_and_a_released_member_counts_as_disconnected()
    {
        using var party = new Party(seed: 206);
        party.Create("GONE");
        party.Join(0, "GONE");
        var hostWatch = party.WatchMembers(party.Host, party.HostPlatform);
        var (phone, platform, user) = party.Phones[0];
        // This device has a started platform but no login.
        var stranger = party.Rig.AddDevice("stranger");
        // Uses the phone's real user id, so the refusal depends on who is logged in on the calling
        // platform and not on whether the user exists.
        var refused = party.Rig.Await<LobbyOperationCallbackInfo>(stranger.Device, cb => stranger.Platform.GetLobbyInterface().JoinLobbyById(new JoinLobbyByIdOptions { LobbyId = "GONE", LocalUserId = user }, cb));
        Assert.Equal(Result.InvalidUser, refused.ResultCode);

        // The platform is released without a LeaveLobby call, and the host therefore hears
        // Disconnected and not Left.
        phone.Run(platform.Release);
        party.Rig.Harness.RunUntilOrFail(() => hostWatch.Count == 1, "host hears the disconnection");
        Assert.Equal(new LobbyMemberStatusReceivedCallbackInfo(party.HostUser, "GONE", user, LobbyMemberStatus.Disconnected), hostWatch[0]);
    }
}
