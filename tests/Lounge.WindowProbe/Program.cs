/*
 * Picks one probe from the command line, runs it and returns its result as the process exit code.
 * Main tries one list pattern after another; most flags return from their own line, while the
 * draw, input, audio, ui and gfx modes go through a table and a second switch, with a display
 * check for those that need a window. Arguments that match no pattern end with the usage text and
 * exit code 2. Patterns match on the number of arguments as well as the flag, so a new mode must
 * differ from the others in one of the two.
 */
using Lounge.Engine.Raylib;

namespace Lounge.WindowProbe;

/// <summary>
/// Opens a real window (or the sound device) for the window tests and writes what it saw into the folder given.
/// The tests run it as a child process: raylib allows one window per process, and a crash in native code must not
/// take the test host with it.
/// </summary>
internal static class Program
{
    /// <summary>
    /// A variable declared in an if's pattern stays in scope for the rest of the method, so each
    /// mode names its folder differently. The arms of the switch further down have a scope each and
    /// can reuse f.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is ["--dialog", var dialogFolder]) return DialogProbe.Run(dialogFolder);
        if (args is ["--settings", var settingsFolder]) return SettingsProbe.Run(settingsFolder);
        // Folder and language are required. The trailing slice allows further arguments, and
        // --offline-first is looked for among all of them, so its place after the language does
        // not matter.
        if (args is ["--host", var hostFolder, var hostLanguage, ..]) return HostProbe.Run(hostFolder, hostLanguage, offlineFirst: args.Contains("--offline-first"));
        // Each argument after the language becomes a size: 1280x720 800x600 gives two, and no
        // argument gives an empty list.
        if (args is ["--host-layouts", var layoutsFolder, var layoutsLanguage, .. var sizes]) return HostLayoutProbe.Run(layoutsFolder, layoutsLanguage, [.. sizes.Select(ParseSize)]);
        if (args is ["--overlay-layouts", var overlayLayoutsFolder, var overlayLayoutsLanguage, .. var overlaySizes])
            return OverlayLayoutProbe.Run(overlayLayoutsFolder, overlayLayoutsLanguage, [.. overlaySizes.Select(ParseSize)]);
        // Takes exactly three arguments where the earlier --dialog pattern takes exactly two, so
        // the two cannot shadow each other.
        if (args is ["--dialog", var longFolder, var description]) return DialogProbe.Run(longFolder, description);
        // Enum.Parse is case-sensitive and throws on an unknown name; the other modes pass the
        // language on as text.
        if (args is ["--pause", var pauseFolder, var language]) return PauseProbe.Run(pauseFolder, Enum.Parse<Lounge.Engine.SystemLanguage>(language));
        if (args is ["--karaoke", var karaokeFolder]) return KaraokeProbe.Run(karaokeFolder);
        if (args is ["--game-intro", var introFolder, var introLanguage]) return GameIntroProbe.Run(introFolder, introLanguage);
        // Only the exact text "on" gives true; "On" or "true" gives false.
        if (args is ["--blue-light", var tintFolder, var tintHour, var tintAllowed])
            return BlueLightProbe.Run(tintFolder, int.Parse(tintHour, System.Globalization.CultureInfo.InvariantCulture), tintAllowed == "on");
        // Here the folder is made and its full path passed on. RemoteConfigProbe gets the raw
        // argument instead and does this through HasDisplay; doing both, as for PreviewProbe, is
        // harmless because CreateDirectory accepts an existing folder.
        if (args is ["--layout", var layoutFolder]) return LayoutProbe.Run(Directory.CreateDirectory(layoutFolder).FullName);
        if (args is ["--preview", var previewFolder, var model]) return PreviewProbe.Run(Directory.CreateDirectory(previewFolder).FullName, model);
        if (args is ["--phone", var phoneFolder, var phoneView, var phoneLanguage]) return PhoneScreensProbe.Run(Directory.CreateDirectory(phoneFolder).FullName, phoneView, phoneLanguage);
        if (args is ["--zariz", var zarizFolder, var zarizView, var zarizLanguage]) return ZarizProbe.Run(Directory.CreateDirectory(zarizFolder).FullName, zarizView, zarizLanguage);
        if (args is ["--arena-samples", var samplesFolder, var samplesView, var samplesLanguage]) return ArenaSamplesProbe.Run(Directory.CreateDirectory(samplesFolder).FullName, samplesView, samplesLanguage);
        if (args is ["--sumo-phone", var sumoPhoneFolder, var sumoPhoneLanguage]) return SumoPhoneProbe.Run(Directory.CreateDirectory(sumoPhoneFolder).FullName, sumoPhoneLanguage);
        if (args is ["--zariz-countdown", var countdownFolder, var countdownLanguage]) return ZarizCountdownProbe.Run(countdownFolder, countdownLanguage);
        if (args is ["--home-focus", var focusFolder, var focusLanguage]) return HomeFocusProbe.Run(focusFolder, focusLanguage);
        if (args is ["--remote-config", var remoteFolder]) return RemoteConfigProbe.Run(remoteFolder);
        if (args is ["--remote-config-phone", var remotePhoneFolder]) return RemoteConfigProbe.RunPhone(remotePhoneFolder);
        if (args is ["--overlays", var overlayFolder, var overlayLanguage]) return OverlayProbe.Run(overlayFolder, overlayLanguage);
        if (args is ["--icons", var iconsFolder]) return IconsProbe.Run(iconsFolder);
        if (args is ["--debug-overlay", var debugOverlayFolder]) return DebugOverlayProbe.Run(debugOverlayFolder);
        if (args is ["--splash", var splashFolder]) return SplashProbe.Run(splashFolder);
        if (args is ["--developer-options", var developerOptionsFolder]) return DeveloperOptionsProbe.Run(developerOptionsFolder);
        if (args is ["--dropdown", var dropdownFolder]) return DropdownProbe.Run(dropdownFolder);
        if (args is ["--ad", var adFolder]) return AdProbe.Run(adFolder);
        if (args is ["--world", var worldFolder]) return WorldProbe.Run(worldFolder);
        // Invariant parsing keeps the numbers independent of the machine's settings: under German
        // ones "2.5" seconds would be read as 25.
        if (args is ["--sumo-fps", var fpsFolder, var fpsPort, var fpsSeconds])
            return SumoFpsProbe.Run(Directory.CreateDirectory(fpsFolder).FullName, int.Parse(fpsPort, System.Globalization.CultureInfo.InvariantCulture), double.Parse(fpsSeconds, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--sumo-host", var sumoFolder, var sumoPort]) return SumoHostProbe.Run(sumoFolder, int.Parse(sumoPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--sumo-powerups", var powerUpsFolder, var powerUpsPort]) return SumoHostProbe.RunPowerUps(powerUpsFolder, int.Parse(powerUpsPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--zovo-party-host", var zpFolder, var zpPort]) return ZovoPartyProbe.Run(Directory.CreateDirectory(zpFolder).FullName, int.Parse(zpPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--duvadorizav", var duvaFolder]) return DuvadOrizavProbe.Run(duvaFolder);
        if (args is ["--zovo-host", var zovoFolder, var zovoPort]) return ZovoHostProbe.Run(zovoFolder, int.Parse(zovoPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--dededuzaz-host", var ddFolder, var ddPort]) return DededuzazHostProbe.Run(Directory.CreateDirectory(ddFolder).FullName, int.Parse(ddPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--sumo-party-host", var spFolder, var spPort]) return SumoPartyProbe.Run(Directory.CreateDirectory(spFolder).FullName, int.Parse(spPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--duvadorizav-host", var doFolder, var doPort]) return DuvadOrizavHostProbe.Run(Directory.CreateDirectory(doFolder).FullName, int.Parse(doPort, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["--taps", var tapFolder, var slowMs]) return TapProbe.Run(Directory.CreateDirectory(tapFolder).FullName, int.Parse(slowMs, System.Globalization.CultureInfo.InvariantCulture));
        // A lone argument is taken as the draw probe's folder, whatever its text. Several
        // arguments that fit no pattern reach the last arm, whose empty mode leads to the usage
        // text.
        var (mode, folder) = args switch
        {
            [var f] => ("draw", f),
            ["--input", var f] => ("input", f),
            ["--audio", var f] => ("audio", f),
            ["--ui", var f] => ("ui", f),
            ["--gfx", var f] => ("gfx", f),
            _ => ("", ""),
        };
        if (mode.Length == 0)
        {
            Console.Error.WriteLine("usage: Lounge.WindowProbe [--input | --audio | --ui] <output-folder>");
            return 2;
        }
        var output = Directory.CreateDirectory(folder).FullName;
        // Sound needs no window, and so no display.
        if (mode == "audio") return AudioProbe.Run(output);
        // Gives the same message and code as ProbeWindow.HasDisplay with NoDisplay, so a caller
        // can tell a missing display (3) from bad arguments (2).
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"No display ({reason}).");
            return 3;
        }
        // The default arm is the ui mode, as audio and the empty mode have returned above. A mode
        // added to the table without an arm here would run the UI probe.
        return mode switch
        {
            "draw" => DrawProbe.Run(output),
            "input" => InputProbe.Run(output),
            "gfx" => GfxProbe.Run(output),
            _ => UiProbe.Run(output),
        };
    }

    /// <summary>A window size written as "1920x1080".</summary>
    private static (int Width, int Height) ParseSize(string size)
    {
        // Only a lowercase x splits the text: "1920x1080" gives 1920 and 1080. Text without an x,
        // or with a width or height that is no number, throws.
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
