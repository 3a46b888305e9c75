using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Phone;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

/// <summary>One device of the rig.</summary>
internal sealed record DuvadOrizavDevice(NetStack Net) : PartyDevice(Net)
{
    public DuvadOrizavMGC? Game => CurrentGame<DuvadOrizavMGC>();

    /// <summary>The phone sends a drawn shape's payload text to the host, as its drawing screen does.</summary>
    public void SendShape(string? name) => Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, new ShapePayload(name)));

    /// <summary>The phone sends any payload text as a drawn shape.</summary>
    public void SendRaw(int eventId, string? payload) => Run(() => ClientMiniGameController.Instance!.SendEventToServer(eventId, payload is null ? null : new RawJson(payload)));
}

/// <summary>A payload whose JSON is the text itself.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(RawJsonConverter))]
internal sealed record RawJson(string Text);

internal sealed class RawJsonConverter : System.Text.Json.Serialization.JsonConverter<RawJson>
{
    public override RawJson Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) => throw new NotSupportedException();

    public override void Write(System.Text.Json.Utf8JsonWriter writer, RawJson value, System.Text.Json.JsonSerializerOptions options) => writer.WriteRawValue(value.Text, skipInputValidation: true);
}

/// <summary>
/// A host playing DuvadOrizav from the shipped catalogue, with phones and bots, each a whole device over the in-process
/// transport, on the manual clock.
/// </summary>
internal sealed class DuvadOrizavRig : PartyRig<DuvadOrizavDevice>
{
    public const string GameId = "DuvadOrizav_4d2a";

    public DuvadOrizavRig()
        : base(net => new DuvadOrizavDevice(net), GameScenes(DuvadOrizavGame.Register))
    {
    }

    public DuvadOrizavConfigurationSO Asset { get; private set; } = null!;

    public DuvadOrizavDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    /// <summary>Loads the game from the shipped catalogue, its configuration edited, and waits for its setup.</summary>
    public DuvadOrizavMGC StartActivity(Action<DuvadOrizavConfiguration>? edit = null)
    {
        Asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO(GameId, out var found));
            var asset = Assert.IsType<DuvadOrizavConfigurationSO>(found);
            asset.ClearConfiguration();
            edit?.Invoke(asset.Configuration!);
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        return LoadActivity<DuvadOrizavMGC>(Asset);
    }

    /// <summary>Starts the loaded game and runs until it is played.</summary>
    public void StartPlay(DuvadOrizavMGC game)
    {
        Assert.True(Host.Run(() => game.TryStartGame(out _)));
        Harness.RunUntilOrFail(() => Host.Run(() => game.State) == MiniGameState.InGame, "play started");
    }

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);

    public T OnHost<T>(Func<T> f) => Host.Run(f);

    public void OnHost(Action a) => Host.Run(a);
}
