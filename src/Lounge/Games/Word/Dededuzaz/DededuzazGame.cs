using Lounge.Party.MiniGame;
using Lounge.Games.Word.Dededuzaz.Phone;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Dededuzaz's module: its host scene, its phone screen's blueprint and its configuration type.</summary>
public static class DededuzazGame
{
    /// <summary>The "$type" of Dededuzaz's catalogue file.</summary>
    public const string ConfigurationTypeName = "Dededuzaz";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(DededuzazScene.SceneName, () => DededuzazScene.BuildSteps());
        games.AddPhoneScreen(PunchlineClientScreen.BlueprintKey, PunchlineClientScreen.Build);
        games.AddConfiguration<PunchlineConfigurationSO>(ConfigurationTypeName);
    }
}
