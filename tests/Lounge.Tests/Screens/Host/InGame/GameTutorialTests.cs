/*
 * Checks the tutorials of the shipped games at three levels: the texts and pictures in the game
 * assets, the setup overlay that lays them out, and the drawing and parsing of the pictures
 * themselves. The first two levels run on a TutorialRig, whose Setup loads a game so that its
 * overlay appears; the last two tests call TutorialArt directly and need no device. The language
 * is set before texts are read or the overlay is loaded, since both must come out in the same
 * language.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;
using Lounge.UI.Theme;

namespace Lounge.Tests.Screens.Host.InGame;

/// <summary>The shipped games' "How to play" steps: their terms, their pictures and the setup overlay that shows them.</summary>
public sealed class GameTutorialTests
{
    /// <summary>
    /// Feeds the content test only. The overlay test lists its games in its own attributes, so a
    /// new game has to be added in both places to be covered by both.
    /// </summary>
    private static readonly string[] s_games = ["Zariz_5c1e", "Zodarerudoz_Versus_5c21", "Zodarerudoz_Coop_8e47", "Dededuzaz_5c21", "Sumo_7a31", "ZovoVuvaroru_4c9e"];

    public static TheoryData<string, string> GamesAndLanguages()
    {
        // Pairs each game with each language: six games and two languages give twelve cases.
        var data = new TheoryData<string, string>();
        foreach (var game in s_games)
            foreach (var language in new[] { "English", "Portuguese" }) data.Add(game, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(GamesAndLanguages))]
    public void Every_shipped_game_explains_itself_in_three_or_more_translated_steps_each_with_its_own_drawn_picture(string gameId, string language)
    {
        using var rig = new TutorialRig();
        var (keys, texts, sprites) = rig.Host.Run(() =>
        {
            LocalizationController.Instance!.SetLanguage(language);
            Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(gameId, out var asset));
            // Missing lists become empty ones, so a game without a tutorial fails at the step
            // count with a readable message instead of on a null reference.
            return (asset!.TutorialTextKeys ?? [], asset.GetTutorialTextList(), asset.TutorialSpritesList ?? []);
        });

        Assert.True(texts.Count >= 3, $"{gameId} has {texts.Count} tutorial steps");
        // First is the shown text and Second its key. A text that still contains its key counts as
        // untranslated. Zip stops at the shorter list, so a surplus text or key is not looked at
        // here.
        Assert.All(texts.Zip(keys), step =>
        {
            Assert.False(string.IsNullOrWhiteSpace(step.First));
            Assert.DoesNotContain(step.Second, step.First, StringComparison.Ordinal);
        });
        Assert.Equal(texts.Count, sprites.Count);

        var pictures = new Texture2D?[sprites.Count];
        rig.Host.Run(() =>
        {
            for (var i = 0; i < sprites.Count; i++)
            {
                // A copy per pass, because the callback may run after the loop has moved on.
                // Capturing i would make the callbacks share one variable, which ends at
                // sprites.Count and lies outside the array.
                var slot = i;
                AddressableAssetsController.Instance!.TryLoadAsset<Texture2D>(sprites[i].AssetGUID, (texture, _) => pictures[slot] = texture);
            }
        });
        rig.Harness.RunUntilOrFail(() => pictures.All(p => p is not null), "the tutorial pictures of " + gameId);
        // Distinct names prove that no two steps of a game share a picture.
        Assert.Equal(pictures.Length, pictures.Select(p => p!.Name).Distinct().Count());
    }

    [Theory]
    [InlineData("Zariz_5c1e")]
    [InlineData("Zodarerudoz_Versus_5c21")]
    [InlineData("Zodarerudoz_Coop_8e47")]
    [InlineData("Dededuzaz_5c21")]
    [InlineData("ZovoVuvaroru_4c9e")]
    public void In_the_setup_overlay_each_step_shows_its_picture_above_its_whole_text_clear_of_the_setup_rows(string gameId)
    {
        using var rig = new TutorialRig();
        var expected = rig.Host.Run(() =>
        {
            // Portuguese: the longer texts.
            LocalizationController.Instance!.SetLanguage("Portuguese");
            Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(gameId, out var asset));
            return asset!.GetTutorialTextList();
        });
        rig.Setup(gameId);
        var tutorial = rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameSetupTutorial>()!);
        // Waits until each image is enabled, so that the textures and rectangles below are read
        // with the pictures in place.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => tutorial._tutorialImages.All(i => i.Enabled)), "the tutorial's pictures shown");

        rig.Host.Run(() =>
        {
            Assert.True(tutorial.IsActive);
            Assert.True(tutorial._tutorialBg!.ActiveSelf);
            // The panel has a fixed number of slots, so a game with more steps is compared by its
            // first TutorialSlots texts only.
            Assert.Equal(expected.Take(GameSetupTutorial.TutorialSlots), tutorial._tutorialTexts.Select(t => t.Content));
            var area = ((RectTransform)tutorial.Transform).GetWorldRect();
            for (var i = 0; i < tutorial._tutorialTexts.Length; i++)
            {
                var text = tutorial._tutorialTexts[i];
                var picture = ((RectTransform)tutorial._tutorialImages[i].Transform).GetWorldRect();
                var textRect = ((RectTransform)text.Transform).GetWorldRect();
                Assert.NotNull(tutorial._tutorialImages[i].Texture);
                Assert.False(text.IsTruncated, $"step {i} of {gameId} is cut: \"{text.Content}\"");
                // The computed size may shrink to fit a long text, but not below Caption, and may
                // not grow beyond Body.
                Assert.InRange(text.ComputedFontSize, TypeScale.Caption, TypeScale.Body);
                // Screen space, y up: the text starts below its picture, both inside the area.
                Assert.True(textRect.YMax <= picture.Y + 0.5f, $"step {i}'s text reaches into its picture");
                // An intersection equals the inner rectangle only when that rectangle lies wholly
                // inside the area, so one comparison covers all four edges.
                Assert.True(area.Intersect(picture) == picture && area.Intersect(textRect) == textRect, $"step {i} leaves the tutorial area");
            }
            // One size for all steps, so that none looks less important.
            Assert.Single(tutorial._tutorialTexts.Select(t => t.ComputedFontSize).Distinct());
            // The selector is a child of its setup row, so the parent's rectangle is the one that
            // must stay clear of the tutorial.
            foreach (var row in EngineObject.FindObjectsByType<GameSetupSelectorUI>())
                Assert.False(area.Overlaps(((RectTransform)row.Transform.Parent!).GetWorldRect()), $"the setup row {row.Transform.Parent!.GameObject.Name} lies on the tutorial");
        });

        // The intro message is put into the queue by hand, which ends the setup without anyone
        // pressing Start.
        rig.Host.Run(() => MessageController.Instance!.AddMessage(new Lounge.Party.MiniGame.Messages.GameIntroMsg(BaseMiniGameController.Instance!.GameConfiguration)));
        rig.Harness.RunUntilOrFail(() => !rig.Host.Run(() => tutorial.IsActive), "the intro hides the tutorial");
    }

    [Fact]
    public void Every_tutorial_picture_draws_its_own_shapes_with_clear_corners()
    {
        // Pictures are drawn 64 pixels wide and read as raw bytes, four to a pixel with alpha
        // last.
        var drawn = Enum.GetValues<TutorialPicture>().Select(p => (Picture: p, Pixels: TutorialArt.Draw(p, 64).GetRawData())).ToList();
        foreach (var (picture, pixels) in drawn)
        {
            // Rounded tile: the corner pixel is transparent, the centre region opaque.
            Assert.Equal(0, pixels[3]);
            // Row 32, column 32: (32 * 64 + 32) * 4 + 3 = 8323, the alpha byte of the centre
            // pixel. Index 3 above is the alpha of the first pixel.
            Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]);
            // The picture itself is excluded by its enum value; without that each entry would
            // match its own bytes.
            Assert.DoesNotContain(drawn, other => other.Picture != picture && other.Pixels.AsSpan().SequenceEqual(pixels));
        }
    }

    [Theory]
    [InlineData("""{ "picture": "Nothing" }""", "could not be converted")]
    [InlineData("""{ "picture": 99 }""", "Unknown tutorial picture 99")]
    [InlineData("""{ "picture": "Vote", "size": 8 }""", "32 to 512 pixels, not 8")]
    [InlineData("""{ "picture": "Vote", "size": 4096 }""", "32 to 512 pixels, not 4096")]
    [InlineData("null", "empty")]
    public void A_malformed_picture_description_is_refused_with_its_reason(string json, string reason)
    {
        // ThrowsAny also accepts subclasses of JsonException. An unknown name already fails in the
        // conversion, while a number such as 99 gets through it and is refused with a reason of
        // its own, as are sizes outside 32 to 512.
        var refused = Assert.ThrowsAny<System.Text.Json.JsonException>(() => TutorialArt.Parse(System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>A host with every shipped game's scenes.</summary>
    private sealed class TutorialRig : PartyRig<PartyDevice>
    {
        public TutorialRig()
            : base(net => new PartyDevice(net), GameScenes(games =>
            {
                // A game's scenes have to be registered before Setup can load it. Both Zodarerudoz
                // ids are served by one registration.
                ZarizGame.Register(games);
                ZodarerudozGame.Register(games);
                DededuzazGame.Register(games);
                ZovoVuvaroruGame.Register(games);
            }))
        {
        }

        /// <summary>Loads the shipped game as the current activity and waits for its setup.</summary>
        public void Setup(string gameId)
        {
            var asset = Host.Run(() =>
            {
                Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(gameId, out var found));
                return found!;
            });
            // Loaded under the base controller type, so the same call works for each game whatever
            // its own controller is.
            LoadActivity<BaseMiniGameController>(asset);
        }
    }
}
