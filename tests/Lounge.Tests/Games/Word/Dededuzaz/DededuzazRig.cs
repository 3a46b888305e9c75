using Lounge.Framework.Core;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Tests.Net;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.TestSupport;
using Lounge.Tests.Party.MiniGame;
using Lounge.Games.Word.Dededuzaz.Host;

namespace Lounge.Tests.Games.Word.Dededuzaz;

/// <summary>One device of the rig; a phone has its stand-in screen.</summary>
internal sealed record PunchlineDevice(NetStack Net) : PartyDevice(Net)
{
    public List<string> Orders => Run(() => Lounge.Engine.EngineObject.FindFirstObjectByType<PunchlinePhoneProbe>()!.Orders);

    public void Send(PunchlineEventsEnum id, object? payload) => Run(() => PunchlinePhoneProbe.Send((int)id, payload));

    public void SendRaw(int id, string? payload) => Run(() => PunchlinePhoneProbe.SendRaw(id, payload));

    /// <summary>The payloads of the updates of one type, oldest first.</summary>
    public List<string> Updates(PunchlineEventsEnum type) =>
        [.. Orders.Where(o => o.StartsWith("update " + (int)type + " ", StringComparison.Ordinal)).Select(o => o[("update " + (int)type + " ").Length..])];
}

/// <summary>
/// A host (whole device: framework, network stack, party controllers) with phones and bots over the in-process
/// transport (or loopback sockets), playing the write-and-vote game on the manual clock. The host screens are absent: a test raises
/// their presentation signal itself (<see cref="Presented"/>).
/// </summary>
internal sealed class DededuzazRig : PartyRig<PunchlineDevice>
{
    /// <param name="overLoopback">The host and phones talk over real sockets on 127.0.0.1.</param>
    public DededuzazRig(bool overLoopback = false)
        : base(net => new PunchlineDevice(net), register: null, overLoopback)
    {
    }

    /// <summary>Runs on the controller right after the scene is built, before it starts.</summary>
    public Action<PunchlineMGC>? ConfigureGame { get; set; }

    /// <summary>Builds the host screens and overlays with the game (they then raise the presentation signal themselves).</summary>
    public bool WithScreens { get; init; }

    public TestDevice HostDevice => Host.Device;

    public PunchlineMGC Game => Host.Run(() => (PunchlineMGC)BaseMiniGameController.DoesInstanceExist()!);

    protected override void RegisterScenes(TestDevice device, bool isHost)
    {
        if (isHost) device.Runtime.Scenes.Register(DededuzazScene.SceneName, _ =>
        {
            var game = DededuzazScene.Build(withScreens: WithScreens);
            ConfigureGame?.Invoke(game);
        });
    }

    public PunchlineDevice JoinPhone(string nickname) => Join(nickname, () => AddPhoneScreen<PunchlinePhoneProbe>("PunchlinePhone"));

    /// <summary>Loads the game with the shipped asset (adjusted by <paramref name="configure"/>) and waits for its setup.</summary>
    public PunchlineMGC StartActivity(Action<System.Text.Json.Nodes.JsonObject>? configure = null, int botChance = -1)
    {
        var asset = Host.Run(() =>
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AssetLoader.DataFolder, DededuzazScene.AssetKey + ".json")),
                documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            node.Remove("$type");
            configure?.Invoke(node["configuration"]!.AsObject());
            return System.Text.Json.JsonSerializer.Deserialize<PunchlineConfigurationSO>(node.ToJsonString(), AssetLoader.JsonOptions)!;
        });
        UseOnly(asset);
        var game = LoadActivity<PunchlineMGC>(asset);
        Host.Run(() => game._botChanceToAnswer = botChance);
        return game;
    }

    /// <summary>Starts the game and runs until the first round's announcement holds the queue.</summary>
    public void StartGame()
    {
        var game = Game;
        Assert.True(Host.Run(() => game.TryStartGame(out var result) && result == StartGameResult.Success));
        RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
    }

    public PunchlineGamePhase Phase => Host.Run(() => Game.GamePhase);

    public void RunUntilPhase(PunchlineGamePhase phase, int frames = 2000) => Harness.RunUntilOrFail(() => Phase == phase, "phase " + phase, frames);

    /// <summary>The host screens' end-of-presentation signal, then a few frames for the phones.</summary>
    public void Presented()
    {
        Host.Run(PunchlineServerScreen.NotifyMidRoundAnimationEnded);
        Frames();
    }

    /// <summary>Advances the manual clock by the seconds, a frame at a time.</summary>
    public void Advance(float seconds) => Harness.RunFrames((int)MathF.Ceiling(seconds / Harness.FrameSeconds) + 1);

    public PlayerData Player(int connectionId) => Host.Run(() => Game.PlayersData[connectionId]);

    public List<PlayerData> Players => Host.Run(() => Game.PlayersData.Values.ToList());
}
