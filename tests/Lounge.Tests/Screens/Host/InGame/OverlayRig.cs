using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.Screens.Host.InGame;
using Lounge.Services.Backend;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Tests.UI;
using Lounge.TestSupport;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Screens.Host.InGame;

/// <summary>
/// One host device entered for the test: the shipped texts in one language, the screen controller, an audio
/// controller, the host queue and the test game's scene with the shared overlays. No network: messages are put
/// into the queue by the test, and players straight into the game's table.
/// </summary>
internal sealed class OverlayRig : IDisposable
{
    private readonly UiFrameworkRig _ui;

    public OverlayRig(InGameOverlayOptions? options = null, bool useRoundCount = true, string language = "English", Action<TapGameConfigurationSO>? configure = null)
    {
        _ui = new UiFrameworkRig(beforeBuild: () =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            var audio = new GameObject("audio");
            audio.SetActive(false);
            audio.AddComponent<AudioController>().effectTemplateSource = audio.AddComponent<AudioSource>();
            audio.SetActive(true);
        });
        Harness.FrameSeconds = 0.05f;
        Queue = new GameObject("queue").AddComponent<MessageController>();
        Queue.OnMessageHighPriority += m => Kinds.Add((GameMessageKind)m.GetMessageKind());
        var asset = TapGameScene.Asset(rounds: 3, useRoundCount: useRoundCount);
        configure?.Invoke(asset);
        Game = TapGameScene.Build(8, asset, options ?? new InGameOverlayOptions());
        Frame();
    }

    public DeviceHarness Harness => _ui.Harness;
    public TestDevice Device => _ui.Device;
    public MessageController Queue { get; }
    public TapGameMGC Game { get; }

    /// <summary>The kinds handed out, in order (as the controller hears them).</summary>
    public List<GameMessageKind> Kinds { get; } = [];

    public T Overlay<T>() where T : Behaviour => EngineObject.FindFirstObjectByType<T>()!;

    public double Now => Time.ScaledTime;

    public void Frame(int frames = 1) => Harness.RunFrames(frames);

    /// <summary>Runs until the kind has been handed out (or fails); answers the game-clock time of that frame.</summary>
    public double RunUntilHandedOut(GameMessageKind kind, int maxFrames = 600)
    {
        Harness.RunUntilOrFail(() => Kinds.Contains(kind), kind.ToString(), maxFrames);
        return Now;
    }

    /// <summary>A player in the game's table with a total and this round's points.</summary>
    public PlayerData AddPlayer(int id, int score, int roundPoints)
    {
        var player = new PlayerData { Score = score, RoundScoreDelta = roundPoints };
        Game.PlayersData[id] = player;
        return player;
    }

    public void Add(GameMessage message, bool first = false) => Queue.AddMessage(message, first);

    /// <summary>No errors but the test game's orders to phones, which a device without a server refuses.</summary>
    public void AssertNoErrors() => Device.AssertNoErrors("can only be called from the server");

    public void Dispose() => _ui.Dispose();
}
