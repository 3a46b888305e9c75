using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame;
using Lounge.Games.Word.Dededuzaz.Host;

namespace Lounge.WindowProbe;

/// <summary>
/// The host of the write-and-vote game in a real window: the whole host (splash, login, room on loopback with the
/// online services served on the given port). Once a phone has joined and no modal is open, it adds two bots, loads
/// the game, shortens the presentations and starts it. Its log is "logs/lounge.log" of the folder.
/// </summary>
public static class DededuzazHostProbe
{
    public const string Title = "Lounge dededuzaz host";
    public const string StartedLog = "[Probe] Dededuzaz started with {0} players";
    public const string SetupShownLog = "[Probe] Dededuzaz setup shown";

    // How long the setup overlay stays up before its Start, for its screenshot.
    private static readonly TimeSpan SetupShownFor = TimeSpan.FromSeconds(3);
    private static readonly LoopbackHostProbe.SetupStart s_setup = new(SetupShownLog, SetupShownFor);

    public static int Run(string folder, int port) => LoopbackHostProbe.Run(Title, "dededuzaz-probe-host", folder, port, TimeSpan.FromSeconds(150), Drive);

    private static int Drive(int stage)
    {
        switch (stage)
        {
            case 0:
                return LoopbackHostProbe.PhoneJoined(bots: 2) ? 1 : 0;
            case 1:
                return LoopbackHostProbe.TryLoadGame("Dededuzaz") ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not PunchlineMGC { State: MiniGameState.GameSetup } game) return 2;
                if (EngineObject.FindFirstObjectByType<PunchlineServerScreen>() is { } screen)
                {
                    screen._roundAnnouncementAnimationTime = 1.5f;
                    screen._displayQuestionTime = 1.5f;
                    screen._faceOffResultAnimationStartTime = 0.6f;
                    screen._faceOffResultScoreAnimationTime = 4f;
                    screen._faceOffResultScoreAnimationEndTime = 0.5f;
                }
                // The setup overlay's Start button.
                if (!s_setup.TryStart()) return 2;
                Log.Info(StartedLog, game.PlayersData.Count);
                return 3;
            default:
                return stage;
        }
    }
}
