using Lounge.Games.Arena.Template;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.Template;

/// <summary>One device of the rig.</summary>
internal sealed record TemplateDevice(NetStack Net) : PartyDevice(Net)
{
    public TemplateMGC? Game => CurrentGame<TemplateMGC>();

    public TemplateClientScreen? Screen => OpenGameScreen<TemplateClientScreen>();

    /// <summary>Whether the phone's open screen offers its test button.</summary>
    public bool CanTap => Run(() => Screen is { TestButtonAvailable: true });

    /// <summary>Clicks the phone's test button (a click on an unusable button sends nothing).</summary>
    public void Tap() => Run(() => Screen!._testButton!.OnClick.Invoke());
}

/// <summary>
/// A host playing the template game from the shipped catalogue and phones with its real phone screen, each a whole
/// device over the in-process transport, on the manual clock.
/// </summary>
internal sealed class TemplateRig : PartyRig<TemplateDevice>
{
    public const string GameId = "Template_3b7d";

    public TemplateRig()
        : base(net => new TemplateDevice(net), GameScenes(TemplateGame.Register))
    {
    }

    public List<int> Kinds { get; } = [];

    public TemplateDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    /// <summary>Loads the template game with the round count as the current activity, records the host's message kinds and waits for its setup.</summary>
    public TemplateMGC StartActivity(int rounds = 3)
    {
        var asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO(GameId, out var found));
            var asset = Assert.IsType<TemplateConfigurationSO>(found);
            asset.ClearConfiguration();
            asset.Configuration!.RoundCount = rounds;
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        Host.Run(() => Host.Queue.OnMessageHighPriority += m => Kinds.Add(m.GetMessageKind()));
        return LoadActivity<TemplateMGC>(asset);
    }

    public int Count(GameMessageKind kind) => Kinds.Count(k => k == (int)kind);

    /// <summary>Starts the loaded game and runs until every phone can tap.</summary>
    public void StartAndWaitForButtons(TemplateMGC game)
    {
        Assert.True(Host.Run(() => game.TryStartGame(out _)));
        WaitForButtons();
    }

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);

    public void WaitForButtons() => Harness.RunUntilOrFail(() => Phones.All(p => p.CanTap), "every phone's test button usable", 1200);
}
