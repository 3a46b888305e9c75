using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The game selection's cards and a game's "How to play" in windows: a host and two phones; the developer entries
/// are released for the run (the remote configuration's server file, put back after), the leader walks the cards to
/// Zovo Vuvaroru and picks it, and the setup overlay shows its steps, in English and Portuguese. Screenshots are kept in
/// artifacts/screenshots/game-cards (or LOUNGE_SCREENSHOT_DIR/game-cards).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameCardsWindowTests(XDisplay display) : IDisposable
{
    // The host's 1280×720 window: the selected card's picture in the details panel, and the enemies' violet of the game's steps.
    private static readonly Rect Thumbnail = new(70, 313, 160, 160);
    private static readonly Color Enemy = new(0x9B, 0x4D, 0xCA);

    private static readonly string RemoteServerFile = Path.Combine(SharedCloudFolder.Path, "firebase", "remote-config.json");

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("game-cards");

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("en", "en_US.UTF-8", "Sample lobby")]
    [InlineData("pt", "pt_BR.UTF-8", "Sala de exemplo")]
    public void The_cards_show_their_own_pictures_and_zovo_vuvaroru_explains_itself_with_its_drawn_steps(string language, string locale, string lobbyTitle)
    {
        var before = File.Exists(RemoteServerFile) ? File.ReadAllText(RemoteServerFile) : null;
        Directory.CreateDirectory(Path.GetDirectoryName(RemoteServerFile)!);
        File.WriteAllText(RemoteServerFile, "{ \"game_status_samplegame\": \"Production\", \"game_status_samplelobby\": \"Production\" }");
        try
        {
            PickZovoVuvaroru(language, locale, lobbyTitle);
        }
        finally
        {
            if (before is null) File.Delete(RemoteServerFile);
            else File.WriteAllText(RemoteServerFile, before);
        }
    }

    private void PickZovoVuvaroru(string language, string locale, string lobbyTitle)
    {
        using var party = WindowParty.Open(display, _folder, phones: 2, hostLocale: locale, frames: 7200);
        var host = party.Host;
        party.Join("Alice", "Bruno");
        party.OpenGames();
        PartyWindows.Until(() => party.Leader.Key("Right"), host, $@"GameSelectionItem_{lobbyTitle}\[GameSelectionItemUI\.OnSelect\]", tries: 12);
        _shots.Save(host, $"{language}-01-host-game-selection-developer.png", shot => Pixels.Count(shot, Thumbnail, Palette.Accent, 30) > 300, "the sample lobby's card and its picture");
        PartyWindows.Until(() => party.Leader.Key("Right"), host, @"GameSelectionItem_Zovo Vuvaroru\[GameSelectionItemUI\.OnSelect\]", tries: 12);
        // The card's picture in the details panel: the ring of enemies in its dark field.
        _shots.Save(host, $"{language}-02-host-game-selection.png", shot => Pixels.Count(shot, Thumbnail, Palette.TextMuted, 20) > 800, "Zovo Vuvaroru's card");
        PartyWindows.PressUntil(party.Leader, host, @"\[ZelkResourceLoader\.LoadStateSceneRoutine\] \[[^\]]+\] Scene key: ZovoVuvaroru_Scene\b", tries: 2);
        // The steps' white text and, in their pictures, the enemies' violet (this game's texts are shorter than most).
        _shots.Save(host, $"{language}-03-host-setup.png", shot => Pixels.Count(shot, SetupTutorial.Area, Color.White, 30) > 2500 && Pixels.Count(shot, SetupTutorial.Area, Enemy, 30) > 300,
            "the setup's steps of how to play, with their enemies", TimeSpan.FromSeconds(30));
    }
}
