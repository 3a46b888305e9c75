/*
 * Draws each game thumbnail at 96 by 96 and checks the raw RGBA bytes: a transparent corner, an
 * opaque centre, no two pictures alike, and no sizeable area in a player's colour.
 */
using Lounge.Engine;
using Lounge.Party.Content;
using Lounge.UI.Theme;

namespace Lounge.Tests.Party.Content;

/// <summary>The game-selection cards' drawn pictures.</summary>
public sealed class ThumbnailArtTests
{
    private const int Size = 96;

    [Fact]
    public void Every_thumbnail_draws_its_own_shapes_on_a_rounded_tile_without_a_players_colour()
    {
        var drawn = Enum.GetValues<GameThumbnail>().Select(p => (Picture: p, Pixels: ThumbnailArt.Draw(p, Size).GetRawData())).ToList();
        foreach (var (picture, pixels) in drawn)
        {
            Assert.Equal(0, pixels[3]);
            Assert.Equal(255, pixels[(Size / 2 * Size + Size / 2) * 4 + 3]);
            Assert.DoesNotContain(drawn, other => other.Picture != picture && other.Pixels.AsSpan().SequenceEqual(pixels));
            // A card in a player's colour would read as that player's: a smoothed edge may pass near one, no area may.
            for (var slot = 0; slot < PlayerColors.Count; slot++)
            {
                // A pixel is near the colour when it is fully opaque and its red, green and blue
                // differences add up to less than 36.
                var colour = PlayerColors.Get(slot);
                bool Near(int x, int y)
                {
                    var i = (y * Size + x) * 4;
                    return pixels[i + 3] == 255 && Math.Abs(pixels[i] - colour.R) + Math.Abs(pixels[i + 1] - colour.G) + Math.Abs(pixels[i + 2] - colour.B) < 36;
                }
                // A pixel counts only when its four direct neighbours match too, so thin smoothed
                // edges drop out. The loops skip the border to keep those neighbours in range. The
                // limit is 9216 / 200 = 46, so at most 45 such pixels pass.
                var area = 0;
                for (var y = 1; y < Size - 1; y++)
                    for (var x = 1; x < Size - 1; x++)
                        if (Near(x, y) && Near(x - 1, y) && Near(x + 1, y) && Near(x, y - 1) && Near(x, y + 1)) area++;
                Assert.True(area < Size * Size / 200, $"{picture} has {area} pixels in player {slot}'s colour");
            }
        }
    }
}
