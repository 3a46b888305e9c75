using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Games.Arena.Sample;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.Sample;

/// <summary>One device of the rig.</summary>
internal sealed record SampleDevice(NetStack Net) : PartyDevice(Net)
{
    public SampleGameMGC? Game => CurrentGame<SampleGameMGC>();

    public SampleGameClientQuestionScreen? Screen => OpenGameScreen<SampleGameClientQuestionScreen>();

    /// <summary>Types the text into the open question's field and clicks the answer button.</summary>
    public void Answer(string text) => Run(() =>
    {
        var screen = Screen!;
        screen._answerInputField!.Text = text;
        screen._answerButton!.OnClick.Invoke();
    });
}

/// <summary>
/// A host playing the developer sample from the shipped catalogue and phones with its real question screen, each a
/// whole device over the in-process transport, on the manual clock; the host's message kinds are timed.
/// </summary>
internal sealed class SampleRig : PartyRig<SampleDevice>
{
    public const string GameId = "SampleGame_8c41";

    public SampleRig()
        : base(net => new SampleDevice(net), GameScenes(SampleGame.Register))
    {
    }

    /// <summary>Each message kind the host's queue gave its controller, with the host's game time then.</summary>
    public List<(GameMessageKind Kind, double Time)> Messages { get; } = [];

    public SampleDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    public SampleGameMGC StartActivity(int rounds = 2)
    {
        var asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO(GameId, out var found));
            var asset = Assert.IsType<SampleGameConfigurationSO>(found);
            asset.ClearConfiguration();
            asset.Configuration!.RoundCount = rounds;
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        Host.Run(() => Host.Queue.OnMessageHighPriority += m => Messages.Add(((GameMessageKind)m.GetMessageKind(), Time.ScaledTime)));
        return LoadActivity<SampleGameMGC>(asset);
    }

    public double TimeOf(GameMessageKind kind, int occurrence = 0) => Messages.Where(m => m.Kind == kind).Skip(occurrence).First().Time;

    public bool Reached(GameMessageKind kind, int occurrence = 0) => Messages.Count(m => m.Kind == kind) > occurrence;

    public void WaitFor(GameMessageKind kind, int occurrence = 0) => Harness.RunUntilOrFail(() => Reached(kind, occurrence), kind + " #" + occurrence, 1200);

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);

    /// <summary>Presses and releases a key of the host's keyboard.</summary>
    public void PressHostKey(Key key)
    {
        var input = Host.Device.Runtime.Input;
        input.SetKey(key, true);
        Harness.Frame();
        input.SetKey(key, false);
        Harness.RunFrames(2);
    }

    public T HostScreen<T>() where T : Component => Host.Run(() => EngineObject.FindFirstObjectByType<T>()!);
}
