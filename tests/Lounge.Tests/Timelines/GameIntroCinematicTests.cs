using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Composition;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.TestSupport;
using Lounge.Tests.Screens.Host.InGame;
using Lounge.Timelines;

namespace Lounge.Tests.Timelines;

/// <summary>The game's intro on a host with the shared overlays: what it shows, how long it holds the game, its skip.</summary>
public sealed class GameIntroCinematicTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(string language = "English", string? timelineJson = null, bool withTimeline = true)
        {
            Overlays = new OverlayRig(language: language);
            var folder = Directory.CreateDirectory(Path.Combine(AssetLoaderData, CinematicTimelines.Folder)).FullName;
            var file = Path.Combine(folder, GameIntroCinematic.TimelineName + ".json");
            if (timelineJson is not null) File.WriteAllText(file, timelineJson);
            else if (withTimeline) File.Copy(Path.Combine(AppContext.BaseDirectory, "data", CinematicTimelines.Folder, GameIntroCinematic.TimelineName + ".json"), file);
            Input = new GameObject("input").AddComponent<ServerInputController>();
            Intro = GameIntroCinematic.Place();
            Overlays.Frame();
        }

        private static string AssetLoaderData => Lounge.Framework.Core.AssetLoader.DataFolder;

        public OverlayRig Overlays { get; }
        public ServerInputController Input { get; }
        public GameIntroCinematic Intro { get; }

        /// <summary>Queues the intro and the first round's transition; answers the game-clock time the intro went out.</summary>
        public double StartGame()
        {
            var config = Overlays.Game.GameConfiguration;
            Overlays.Add(new GameIntroMsg(config));
            Overlays.Add(new RoundStartTransitionMsg(config, 0));
            Overlays.Add(new RoundStartMsg(config, 0));
            return Overlays.RunUntilHandedOut(GameMessageKind.GameIntro);
        }

        /// <summary>The positions of the narration's characters drawn in the highlight.</summary>
        public int[] Sung()
        {
            var text = Intro.Playing!.Text;
            return [.. Enumerable.Range(0, text.ParsedTextLength).Where(i => text.GetCharacterColor(i) is not null)];
        }

        public void Dispose() => Overlays.Dispose();
    }

    [Theory]
    [InlineData("English", "Phones up, eyes on the screen! ", "Get ready!")]
    [InlineData("Portuguese", "Celulares na mão, olhos na tela! ", "Preparem-se!")]
    public void The_intro_narrates_its_line_word_by_word_and_holds_the_first_round_only_while_it_plays(string language, string line, string title)
    {
        using var rig = new Rig(language);
        var start = rig.StartGame();
        var cinematic = rig.Intro.Playing;
        Assert.NotNull(cinematic);
        Assert.Equal(3.8, cinematic.Director.Duration, 3);

        var seen = new List<int[]>();
        for (var at = 0.5; at < 3.3; at += 0.2)
        {
            rig.Overlays.Harness.RunUntil(() => rig.Overlays.Now - start >= at);
            Assert.DoesNotContain(GameMessageKind.RoundStartTransition, rig.Overlays.Kinds);
            seen.Add(rig.Sung());
        }
        Assert.Equal(line, cinematic.Text.Content);
        var titleText = cinematic.Root.GetComponentsInChildren<Lounge.Engine.UI.Typography.Text>(true).Single(t => t.GameObject.Name == GameIntroCinematic.TitleObject);
        Assert.Equal(title, titleText.Content);
        Assert.True(titleText.Enabled);
        Assert.Equal(1f, cinematic.Root.GetComponentsInChildren<CanvasGroup>(true).Single(g => g.GameObject.Name == GameIntroCinematic.BackdropObject).Alpha, 3);
        // The highlight moves along the line as it is spoken: from word to word, never back, to its last word.
        var words = seen.Where(s => s.Length > 0).Select(s => s[0]).ToArray();
        Assert.Equal(words.Order(), words);
        Assert.True(words.Distinct().Count() >= 5, $"highlighted words' starts across frames: {string.Join(", ", words)}");
        Assert.Equal(line.TrimEnd().LastIndexOf(' ') + 1, words[^1]);

        var released = rig.Overlays.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        Assert.InRange(released - start, 3.8, GameIntroCinematic.MaxHoldSeconds);
        Assert.Null(rig.Intro.Playing);
        Assert.False(EngineObject.IsAlive(cinematic.Root));
        rig.Overlays.AssertNoErrors();
    }

    public static TheoryData<string> Skips => ["leader's OK", "host's Enter", "host's Space"];

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_leader_skips_the_intro_and_the_round_starts_at_once(string skip)
    {
        using var rig = new Rig();
        var start = rig.StartGame();
        // Input as the game starts is the key that started it: not a skip.
        rig.Intro.Skip();
        rig.Overlays.Frame();
        Assert.NotNull(rig.Intro.Playing);
        rig.Overlays.Harness.RunUntil(() => rig.Overlays.Now - start >= 1.0);
        var root = rig.Intro.Playing!.Root;

        switch (skip)
        {
            case "leader's OK":
                rig.Input.ForceMenuInputAction(MenuInputAction.Ok);
                break;
            default:
                var key = skip.EndsWith("Enter", StringComparison.Ordinal) ? Key.Enter : Key.Space;
                rig.Overlays.Device.Runtime.Input.SetKey(key, true);
                rig.Overlays.Frame();
                rig.Overlays.Device.Runtime.Input.SetKey(key, false);
                break;
        }
        var released = rig.Overlays.RunUntilHandedOut(GameMessageKind.RoundStartTransition, maxFrames: 3);

        Assert.InRange(released - start, 1.0, 1.3);
        Assert.Null(rig.Intro.Playing);
        Assert.False(EngineObject.IsAlive(root));
        Assert.Contains(rig.Overlays.Device.Log.Entries, e => e.Message.StartsWith("[GameIntroCinematic] Intro ended (skipped)", StringComparison.Ordinal));
        // The round goes on as without an intro.
        rig.Overlays.RunUntilHandedOut(GameMessageKind.RoundStart);
        rig.Overlays.AssertNoErrors();
    }

    public static TheoryData<string?, bool> MissingTimelines => new()
    {
        { null, false },
        { "{ \"tracks\": [ { \"type\": \"NoSuchTrack\" } ] }", true },
        { "not a timeline", true },
    };

    [Theory]
    [MemberData(nameof(MissingTimelines))]
    public void Without_a_timeline_that_reads_the_intro_is_logged_and_the_game_goes_on_at_once(string? json, bool broken)
    {
        using var rig = new Rig(timelineJson: json, withTimeline: false);
        var start = rig.StartGame();
        var released = rig.Overlays.RunUntilHandedOut(GameMessageKind.RoundStartTransition, maxFrames: 2);

        Assert.InRange(released - start, 0, rig.Overlays.Harness.FrameSeconds + 1e-6);
        Assert.Null(rig.Intro.Playing);
        Assert.Contains(rig.Overlays.Device.Log.Entries, e => e.Message == string.Format(null, GameIntroCinematic.MissingTimelineWarning, GameIntroCinematic.TimelineName));
        Assert.Equal(broken, rig.Overlays.Device.Errors.Any(e => e.Message.StartsWith("[TimelineLoader]", StringComparison.Ordinal)));
    }

    public static TheoryData<string> GameScenes =>
        [ZarizGame.SceneName, DededuzazScene.SceneName, ZodarerudozScene.VersusSceneName, ZodarerudozScene.CoopSceneName];

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void Every_games_host_scene_as_the_app_loads_it_holds_the_intro(string scene)
    {
        using var harness = new DeviceHarness(seed: 39);
        var host = harness.AddHost();
        LoungeComposition.Start(host.Runtime, withScreens: true);
        bool Shows(string name) => host.Run(() => host.Runtime.Scenes is { IsBusy: false } scenes && scenes.ActiveScene.Name == name);
        harness.RunUntilOrFail(() => Shows(Lounge.Framework.States.SystemScenes.SplashScene), "the splash", maxFrames: 60);
        host.Run(() => host.Runtime.Scenes.LoadScene(scene));
        harness.RunUntilOrFail(() => Shows(scene), scene, maxFrames: 60);

        var intros = host.Run(() => EngineObject.FindObjectsByType<GameIntroCinematic>().Select(i => i.GameObject.Scene?.Name ?? "").ToArray());
        Assert.Equal([scene], intros);
    }
}
