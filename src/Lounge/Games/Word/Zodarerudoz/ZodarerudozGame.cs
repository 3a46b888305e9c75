using Lounge.Party.MiniGame;
using Lounge.Games.Word.Zodarerudoz.Phone;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>Zodarerudoz's module: the host scenes, phone screens' blueprints and configuration types of both modes.</summary>
public static class ZodarerudozGame
{
    /// <summary>The "$type" of the Versus mode's catalogue files.</summary>
    public const string VersusConfigurationTypeName = "ZodarerudozVersus";

    /// <summary>The "$type" of the Coop mode's catalogue files.</summary>
    public const string CoopConfigurationTypeName = "ZodarerudozCoop";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(ZodarerudozScene.VersusSceneName, ZodarerudozScene.BuildVersusSteps);
        games.AddSteppedScene(ZodarerudozScene.CoopSceneName, ZodarerudozScene.BuildCoopSteps);
        games.AddPhoneScreen(ZodarerudozVersusClientScreen.BlueprintKey, ZodarerudozVersusClientScreen.Build);
        games.AddPhoneScreen(ZodarerudozCoopClientScreen.BlueprintKey, ZodarerudozCoopClientScreen.Build);
        games.AddConfiguration<ZodarerudozVersusConfigurationSO>(VersusConfigurationTypeName);
        games.AddConfiguration<ZodarerudozConfigurationSO>(CoopConfigurationTypeName);
    }
}
