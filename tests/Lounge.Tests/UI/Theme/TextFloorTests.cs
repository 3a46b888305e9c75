using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Localization;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Zodarerudoz.Grid;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Games.Word.Zodarerudoz.Phone;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Tests.UI.Theme;

/// <summary>
/// The screens whose text once came out below the floor, built at the host's 1280×720 and the phone's 450×900
/// window in both languages with the bold face's metrics: every text is drawn at 16 px or more, and a word is split
/// across lines only when it is wider than its line at the floor.
/// </summary>
public sealed class TextFloorTests
{
    private const float FloorPixels = 16;
    private const string LongName = "Maximiliano Gonçalves";

    public static TheoryData<string, int> LanguagesAndGridSizes => new()
    {
        { "English", 4 }, { "English", 5 }, { "Portuguese", 4 }, { "Portuguese", 5 },
    };

    [Theory]
    [MemberData(nameof(LanguagesAndGridSizes))]
    public void The_versus_host_screen_shows_its_phase_texts_and_grid_words_at_the_floor_or_above(string language, int size)
    {
        using var rig = new TextFloorRig(1280, 720, language);
        var screen = ZodarerudozVersusServerScreen.Build(rig.Canvas.Transform);
        screen.Grid!.ConfigureGridUI(LongestWords(size), LongestWords(size).Reverse().ToArray());
        screen._narrationPhaseText!.Content = ZodarerudozServerScreen.FormatNarration(ZodarerudozServerScreen.NarrationTerm, null).Insert(0, LongName);
        GameObject?[] phases = [screen._neutralPhaseText, screen._narrationPhaseText.GameObject, screen._guessPhaseText, screen._someGuessesRightText, screen._rightGuessesText, screen._wrongGuessesText];
        foreach (var phase in phases)
        {
            foreach (var text in phases) text?.SetActive(text == phase);
            rig.Frame();
            AssertAtFloor(rig, screen.GameObject);
        }
    }

    [Theory]
    [MemberData(nameof(LanguagesAndGridSizes))]
    public void The_phone_grid_words_are_at_the_floor_or_above_and_each_stays_whole(string language, int size)
    {
        using var rig = new TextFloorRig(450, 900, language);
        // The phone's game area: the room screen's content, between its top bar and its tabs.
        var content = UiNodes.Node("Content", rig.Canvas.RectTransform, new Vector2(0, 0.1f), new Vector2(1, 0.88f), Vector2.Zero, Vector2.Zero);
        var view = ZodarerudozGuesserClientUI.Build(content);
        view.Grid!.ConfigureGridUI(LongestWords(size), LongestWords(size).Reverse().ToArray());
        rig.Frame();

        AssertAtFloor(rig, view.GameObject);
        foreach (var text in view.Grid.RowWordCells.Concat(view.Grid.ColumnWordCells).SelectMany(cell => cell.GetComponentsInChildren<Text>()))
        {
            Assert.False(text.IsTruncated, $"\"{text.Content}\" is cut");
            // Lines break only at spaces and hyphens: no word of the list is split inside itself.
            Assert.False(text.SplitsWord, $"\"{text.Content}\" is split inside a word, {text.RectTransform.Rect.Width:F0} wide");
        }
    }

    [Fact]
    public void The_answer_cards_bonus_and_author_are_at_the_floor_or_above()
    {
        using var rig = new TextFloorRig(1280, 720);
        var card = CardUI.Build("Card", rig.Canvas.RectTransform, Vector2.Zero);
        card._bonusScoreText!.Content = "BONUS\n     +500";
        card._playerName!.Content = LongName;
        card._optionText!.Content = "Uma resposta comprida que precisa de várias linhas para caber no cartão";
        rig.Frame();

        AssertAtFloor(rig, card.GameObject);
        Assert.True(card._bonusScoreText.ComputedFontSize >= TypeScale.Heading, $"the bonus is drawn at {card._bonusScoreText.ComputedFontSize}, under the heading size");
    }

    /// <summary>The five longest words of the language's word list (the hardest to fit), the first <paramref name="count"/> of them.</summary>
    private static string[] LongestWords(int count)
    {
        var words = LocalizationController.Instance!.GetTranslation("ZODARERUDOZ/WORDS").Split(',');
        return [.. words.OrderByDescending(w => w.Length).Take(count)];
    }

    private static void AssertAtFloor(TextFloorRig rig, GameObject root)
    {
        var scale = rig.Canvas.ScaleFactor;
        var measurer = UiSystem.Current.TextMeasurer;
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            var shown = text.GetParsedText();
            if (shown.Trim().Length == 0) continue;
            var pixels = text.ComputedFontSize * scale;
            Assert.True(pixels >= FloorPixels - 0.01f, $"\"{shown}\" is drawn at {pixels:F1} px, under the floor of {FloorPixels}");
            var floor = text.EnableAutoSizing ? text.FontSizeMin : text.FontSize;
            var widest = shown.Split([' ', '\n', '-']).Max(w => w.EnumerateRunes().Sum(r => measurer.GetAdvance(text.Font, r.Value, floor)));
            if (widest <= text.RectTransform.Rect.Width) Assert.False(text.SplitsWord, $"\"{shown}\" breaks a word that fits its line at the floor");
        }
        foreach (var drawn in rig.Renderer.Texts.Where(t => t.Text.Trim().Length > 0))
            Assert.True(drawn.Area.Height >= FloorPixels - 0.01f, $"\"{drawn.Text}\" is drawn at {drawn.Area.Height:F1} px");
    }
}
