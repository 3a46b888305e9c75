/*
 * Runs the icons probe once and reads its report and two screenshots: the player list, and the
 * icons beside the cards. Both sets of icons go through the same colour counts, and the same
 * palette is then used the other way round, to show that the cards stay free of player colours.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Games.Word.Zariz;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>Eight players' icons in a real window: in the host's player list, and beside Zariz's cards.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerIconWindowTests(XDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    [WindowFact]
    public void Eight_icons_each_show_their_own_colour_with_a_white_symbol_and_no_card_shows_a_player_colour()
    {
        var folder = Screenshots.Root("icons");
        // The folder keeps its files between runs, so it is emptied first; otherwise a report or
        // shot from an earlier run could be judged.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var report = ProbeRun.ReadReport<IconsProbe.Report>(display, "icons", ["--icons", folder], Path.Combine(folder, IconsProbe.ReportFile), Patience);

        var palette = Enumerable.Range(0, PlayerColors.Count).Select(PlayerColors.Get).ToList();
        foreach (var (icons, shot) in new[] { (report.List, IconsProbe.ListShot), (report.Beside, IconsProbe.CardsShot) })
        {
            var image = PngImage.Load(Path.Combine(folder, shot));
            Assert.Equal(IconsProbe.Names, icons.Select(i => i.Name));
            // Order matters: the icon at index i must have palette colour i. Alpha is set to 255
            // before comparing, so only red, green and blue can differ.
            Assert.Equal(palette, icons.Select(i => i.Colour with { A = 255 }));
            foreach (var icon in icons)
            {
                var area = icon.Area.Width * icon.Area.Height;
                // The disc is the player's colour around a white symbol; no other player's colour shows on it.
                Assert.True(Pixels.Count(image, icon.Area, icon.Colour) > area * 0.3f, $"{icon.Name}'s colour is not the icon's ground in {shot}");
                Assert.True(Pixels.Count(image, icon.Area, Color.White, 10) > area * 0.08f, $"{icon.Name}'s symbol is not white in {shot}");
                // For a 40 by 40 icon, 1600 pixels, the limits are over 480 in its own colour,
                // over 128 white, and under 32 of each other player's colour.
                foreach (var other in palette.Where(c => c != icon.Colour))
                    Assert.True(Pixels.Count(image, icon.Area, other) < area * 0.02f, $"{icon.Name}'s icon shows {other.ToHex()} in {shot}");
            }
        }

        var cards = PngImage.Load(Path.Combine(folder, IconsProbe.CardsShot));
        Assert.Equal(9, report.Cards.Count);
        foreach (var card in report.Cards)
        {
            var area = card.Area.Width * card.Area.Height;
            Assert.True(Pixels.Count(cards, card.Area, CardArt.Face) > area * 0.4f, $"card {card.Name} is not on the card face");
            foreach (var colour in palette)
                Assert.True(Pixels.Count(cards, card.Area, colour) < area * 0.02f, $"card {card.Name} shows the player colour {colour.ToHex()}");
        }
    }
}
