using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Net.Eos;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host;
using Lounge.TestSupport;
using Xunit;

namespace Lounge.Tests.Screens.Host;

/// <summary>
/// A game's scene and the main menu on the way back are built over several frames under the loading bar, while the
/// scene they replace keeps running (its input polled and its light kept) and the phone's messages keep arriving.
/// </summary>
public sealed class SceneLoadOverFramesTests
{
    /// <summary>What one frame of a load did on the host.</summary>
    private readonly record struct LoadFrame(int Slices, bool BarShown, float Bar, int InputPolls, Vector4 Ambient);

    /// <summary>Counts the host's input polls over the source it stands in front of.</summary>
    private sealed class CountingInput(IInputSource? inner) : IInputSource
    {
        public IInputSource? Inner { get; } = inner;

        public int Polls { get; private set; }

        public void Poll(InputState state)
        {
            Polls++;
            Inner?.Poll(state);
        }
    }

    private sealed class Load
    {
        public List<LoadFrame> Frames { get; } = [];
        public List<string> Sent { get; } = [];
        public Vector4 AmbientBefore { get; set; }
    }

    /// <summary>
    /// Steps frames until <paramref name="loaded"/> holds, the phone renaming its player every frame; records each
    /// frame's build slices and the loading bar.
    /// </summary>
    private static Load Follow(ScreensRig rig, TestDevice host, TestDevice phone, Func<bool> loaded)
    {
        var load = new Load();
        var owned = phone.Run(() => EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().Single(p => p.IsOwner));
        var input = new CountingInput(host.Runtime.InputSource);
        load.AmbientBefore = host.Run(() => RenderSettings.AmbientLight);
        host.Runtime.InputSource = input;
        while (!loaded())
        {
            var name = $"Ana{load.Frames.Count:D2}";
            load.Sent.Add(name);
            phone.Run(() => owned.SetPlayerName(name));
            var slices = host.Runtime.Scenes.BuildSlicesRun;
            var polls = input.Polls;
            rig.Harness.Frame();
            var (shown, fill) = host.Run(() => SceneLoadingUI.DoesInstanceExist() is { _pivot: { } pivot, _sceneLoadingProgressBarUI: { } bar }
                ? (pivot.ActiveInHierarchy, bar.FillAmount) : (false, 0f));
            load.Frames.Add(new LoadFrame(host.Runtime.Scenes.BuildSlicesRun - slices, shown, fill, input.Polls - polls, host.Run(() => RenderSettings.AmbientLight)));
            Assert.True(load.Frames.Count < 600, "the load never ended");
        }
        host.Runtime.InputSource = input.Inner;
        return load;
    }

    private static void AssertSpreadUnderAMovingBar(Load load)
    {
        // Several frames build a slice each, never two in one frame, and every frame polls the input.
        Assert.All(load.Frames, f => Assert.InRange(f.Slices, 0, 1));
        Assert.All(load.Frames, f => Assert.Equal(1, f.InputPolls));
        // The scene on screen keeps its light until the new one is in place.
        Assert.All(load.Frames[..^1], f => Assert.Equal(load.AmbientBefore, f.Ambient));
        Assert.True(load.Frames.Count(f => f.Slices == 1) >= 3, string.Join(", ", load.Frames));
        var bar = load.Frames.Where(f => f.BarShown).Select(f => f.Bar).ToArray();
        Assert.NotEmpty(bar);
        Assert.Equal(bar.Order(), bar);
        Assert.Equal(1f, bar[^1]);
    }

    [Theory]
    [InlineData("Zariz_5c1e", 1201)]
    [InlineData("Zodarerudoz_Versus_5c21", 1202)]
    [InlineData("Zodarerudoz_Coop_8e47", 1203)]
    [InlineData("Dededuzaz_5c21", 1204)]
    [InlineData("Sumo_7a31", 1205)]
    [InlineData("ZovoVuvaroru_4c9e", 1206)]
    [InlineData("DuvadOrizav_4d2a", 1207)]
    [InlineData("Template_3b7d", 1208)]
    [InlineData("SampleGame_8c41", 1209)]
    public void A_games_scene_and_the_way_back_build_over_frames_under_a_filling_bar_and_no_message_of_the_phone_is_lost(string gameId, int seed)
    {
        using var rig = new ScreensRig(seed);
        var host = MainMenuTests.HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        var phone = MainMenuTests.JoinPhone(rig, host, code, "phone-ana");
        var received = new List<string>();
        host.Run(() =>
        {
            var player = EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().Single();
            player.OnPlayerDataChange += (_, kind) =>
            {
                if (kind == PlayerDataType.Name) received.Add(player.PlayerName);
            };
        });

        host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO(gameId, out var asset));
            data.LoadGameData(gameId, null);
            SceneLoadingUI.Instance!.Show();
            Assert.True(ActivityController.Instance!.TryLoadActivity(asset!));
        });
        var toGame = Follow(rig, host, phone, () => host.Run(() => BaseMiniGameController.DoesInstanceExist()) is not null);
        AssertSpreadUnderAMovingBar(toGame);
        Assert.Null(host.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>()));
        rig.RunUntil(() => host.Run(() => BaseMiniGameController.DoesInstanceExist()) is { State: MiniGameState.GameSetup }, "the game's setup", maxFrames: 900);
        // The phone that joined before the load is one of the game's players.
        Assert.Equal([phone.Run(() => EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().Single(p => p.IsOwner).PlayerName)],
            host.Run(() => BaseMiniGameController.DoesInstanceExist()!.PlayersData.Values.Select(p => p.PlayerName).ToArray()));

        host.Run(() => Assert.True(GameController.Instance!.GameStateMachine!.ChangeState("MainMenu_GS", null, true, true)));
        var back = Follow(rig, host, phone, () => host.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>()) is not null);
        AssertSpreadUnderAMovingBar(back);

        rig.Harness.RunFrames(30);
        Assert.Equal([.. toGame.Sent, .. back.Sent], received);
        host.AssertNoErrors();
    }
}
