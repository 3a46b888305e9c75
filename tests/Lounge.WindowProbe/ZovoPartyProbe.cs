using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.MiniGame;

namespace Lounge.WindowProbe;

/// <summary>
/// ZovoVuvaroru's host in a real window that a phone of the app joins (the whole host, its room on loopback with the
/// online services served on the given port), with a bot beside it. Once the phone has joined it loads the game and
/// starts it after its setup has shown; while a wave is on it logs the phone's avatar's place on the ground and in the
/// window, and how many enemies the window shows, a few times a second.
/// </summary>
public static class ZovoPartyProbe
{
    public const string Title = "Lounge zovovuvaroru party host";
    public const string WaveLog = "[Probe] ZovoVuvaroru wave on";
    public const string AvatarLog = "[Probe] Avatar {0} at {1:F2} {2:F2} on screen {3:F0} {4:F0} with {5} enemies in view";

    private const int Width = 1280, Height = 720;
    private static readonly LoopbackHostProbe.SetupStart s_setup = new("[Probe] ZovoVuvaroru setup shown", TimeSpan.FromSeconds(1));
    private static int s_frame;

    public static int Run(string folder, int port) => LoopbackHostProbe.Run(Title, "zovo-party-probe-host", folder, port, TimeSpan.FromSeconds(240), Drive);

    private static int Drive(int stage)
    {
        switch (stage)
        {
            case 0:
                return LoopbackHostProbe.PhoneJoined(bots: 1) ? 1 : 0;
            case 1:
                return LoopbackHostProbe.TryLoadGame("ZovoVuvaroru") ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not ZovoVuvaroruMGC { State: MiniGameState.GameSetup }) return 2;
                return s_setup.TryStart() ? 3 : 2;
            case 3:
                if (ZovoVuvaroruMGC.Current is not { CurrentGameState: ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive }) return 3;
                Log.Info(WaveLog);
                return 4;
            case 4:
                if (ZovoVuvaroruMGC.Current is { CurrentGameState: ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive } game && ++s_frame % 6 == 0) LogAvatars(game);
                return 4;
            default:
                return stage;
        }
    }

    private static void LogAvatars(ZovoVuvaroruMGC game)
    {
        if (game.MainCamera is not { } camera || game.Waves is not { } waves) return;
        float[] Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return [s.X, Height - s.Y];
        }
        var inView = waves.EnemiesAlive.Select(e => Screen(e.Transform.Position)).Count(p => p[0] is > 0 and < Width && p[1] is > 0 and < Height);
        foreach (var (player, avatar) in game.ScenePlayers)
        {
            if (player.IsBot || avatar?.CharacterController is not { } body) continue;
            var at = body.Transform.Position;
            var s = Screen(at);
            Log.Info(AvatarLog, player.PlayerName, at.X, at.Z, s[0], s[1], inView);
        }
    }
}
