/*
 * Checks which devices load a scene when the server asks for it, and which events they raise. The
 * tests collect events in lists, ask the host's scene manager for a global or a server scene, and
 * step the harness until the expected number of entries has arrived. Handlers are attached before
 * the server starts, so the entries raised while connecting are captured as well.
 */
using Lounge.Engine;
using Lounge.Platform.Networking;

namespace Lounge.Platform.Tests.Networking;

public sealed class NetworkSceneTests
{
    /// <summary>
    /// Registered on the host and the phones alike, so a scene missing from a phone means that it
    /// was not told to load it, not that it could not.
    /// </summary>
    private static void RegisterScenes(NetworkManager m)
    {
        m.Runtime.Scenes.Register("Arena", s => new GameObject("arena-floor"));
        m.Runtime.Scenes.Register("ServerOnly", s => new GameObject("server-thing"));
    }

    [Fact]
    public void A_global_scene_loads_on_the_server_and_its_clients_and_late_clients_load_it_as_their_start_scene()
    {
        using var rig = new NetRig();
        var host = rig.Add("host", configure: RegisterScenes);
        var early = rig.Add("early", configure: RegisterScenes);
        var late = rig.Add("late", configure: RegisterScenes);
        var hostEvents = new List<string>();
        var earlyEvents = new List<string>();
        host.Run(() =>
        {
            var sm = host.Manager.SceneManager;
            sm.OnLoadStart += a => hostEvents.Add($"start {a.SceneNames[0]} {a.AsServer}");
            sm.OnLoadEnd += a => hostEvents.Add($"end {string.Join(",", a.LoadedSceneNames)} {a.AsServer}");
            sm.OnClientLoadedStartScenes += (c, asServer) => hostEvents.Add($"client {c.ClientId} loaded start scenes {asServer}");
        });
        early.Run(() =>
        {
            var sm = early.Manager.SceneManager;
            sm.OnLoadEnd += a => earlyEvents.Add($"end {string.Join(",", a.LoadedSceneNames)} {a.AsServer}");
            sm.OnClientLoadedStartScenes += (_, asServer) => earlyEvents.Add($"loaded start scenes {asServer}");
        });
        rig.StartServer(host);
        rig.Connect(early);
        rig.Harness.RunFrames(2);
        // With no global scene a client has loaded its start scenes at once.
        Assert.Equal(["client 0 loaded start scenes True"], hostEvents);
        Assert.Equal(["loaded start scenes False"], earlyEvents);

        host.Run(() => host.Manager.SceneManager.LoadGlobalScene("Arena"));
        // Each list already holds one entry from connecting. The phone adds its load end, making
        // 2, and the host adds a start and an end, making 3.
        rig.Harness.RunUntilOrFail(() => earlyEvents.Count == 2 && hostEvents.Count == 3, "global scene loaded");
        Assert.Equal(["start Arena True", "end Arena True"], hostEvents[1..]);
        Assert.Equal("end Arena False", earlyEvents[1]);
        Assert.Equal("Arena", early.Device.Runtime.Scenes.ActiveScene.Name);

        // Joins when Arena is already the global scene, so it must load that scene before its
        // start scenes count as loaded.
        rig.Connect(late);
        rig.Harness.RunUntilOrFail(() => late.Client.Connection.LoadedStartScenes, "late client loaded its start scene");
        Assert.Equal("Arena", late.Device.Runtime.Scenes.ActiveScene.Name);
        // The late phone is the second client to connect and has id 1, after id 0 for the early
        // one.
        Assert.Contains("client 1 loaded start scenes True", hostEvents);
    }

    [Fact]
    public void A_server_scene_loads_on_the_server_alone_and_a_second_load_is_skipped()
    {
        using var rig = new NetRig();
        var host = rig.Add("host", configure: RegisterScenes);
        var phone = rig.Add("phone", configure: RegisterScenes);
        var ends = new List<SceneLoadEndEventArgs>();
        host.Run(() => host.Manager.SceneManager.OnLoadEnd += ends.Add);
        rig.StartServer(host);
        rig.Connect(phone);
        host.Run(() => host.Manager.SceneManager.LoadServerScene("ServerOnly"));
        rig.Harness.RunUntilOrFail(() => ends.Count == 1, "loaded");
        // The repeated load still raises OnLoadEnd, with nothing loaded and the name listed as
        // skipped, so waiting for a second event works.
        host.Run(() => host.Manager.SceneManager.LoadServerScene("ServerOnly"));
        rig.Harness.RunUntilOrFail(() => ends.Count == 2, "skipped");
        Assert.Equal(["ServerOnly"], ends[0].LoadedSceneNames);
        Assert.Equal((0, "ServerOnly"), (ends[1].LoadedSceneNames.Count, ends[1].SkippedSceneNames[0]));
        Assert.Null(phone.Device.Runtime.Scenes.GetSceneByName("ServerOnly"));
    }
}
