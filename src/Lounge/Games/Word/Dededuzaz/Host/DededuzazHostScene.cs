using Lounge.Engine;
using Lounge.Games.Word.Common;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>The game's host screens in its scene: the main screen and the bonus-round screen on the game's canvas.</summary>
public static class DededuzazHostScene
{
    public const int SortingOrder = 1;

    public static (PunchlineServerScreen Main, PunchlineServerBonusRoundScreen Bonus) Build(Transform root)
    {
        var canvas = HostCanvas.Create("DededuzazCanvas", root, SortingOrder);
        var main = PunchlineServerScreen.Build(canvas);
        var bonus = PunchlineServerBonusRoundScreen.Build(canvas);
        return (main, bonus);
    }
}
