/*
 * Checks that a configuration type name can be claimed once per registry, and that a refused
 * second claim leaves the first registration untouched.
 */
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Party.MiniGame;

public sealed class GameRegistryTests
{
    [Fact]
    public void A_second_game_claiming_a_catalogue_type_name_already_taken_is_refused()
    {
        var games = new GameRegistry();
        ZarizGame.Register(games);

        var refused = Assert.Throws<InvalidOperationException>(() => games.AddConfiguration<ZodarerudozConfigurationSO>(ZarizGame.ConfigurationTypeName));

        Assert.Equal("The configuration type name \"Zariz\" is registered for ZarizConfigurationSO already.", refused.Message);
        // The list still holds one entry, so the refusal came before anything was added.
        Assert.Equal([typeof(ZarizConfigurationSO)], games.Configurations.Select(c => c.DerivedType));
    }
}
