/*
 * Turns the command line into one immutable options record, or into a one-line error that AppHost
 * prints before leaving with the usage exit code. Parse walks the arguments once, left to right;
 * each accepted option replaces the record by a copy with one property changed, and the Take
 * helpers advance the loop's index past a value they consume. Rules that join several options are
 * checked only after the loop, so --phone may stand after the options that need it.
 */
using System.Globalization;
using System.Net;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
namespace Lounge.App;

/// <summary>What the command line chose: which device this process is, where it keeps its files, how it runs.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// The defaults, limits and exit codes in this text are typed by hand: a change to a property's
    /// default, a check in Parse or ExitCode must be repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Lounge.App [options]

          (no options)        run the host: a landscape window that shows the party
          --phone             run a phone controller in a portrait window
          --phone-slot K      which phone of this machine (1 or more, default 1); each keeps its own data folder
          --headless          run with no window (needs --frames); frames are paced at the game's
                              target frame rate (60 unless the game sets one)
          --unpaced           headless only: step frames as fast as they go (tests use it)
          --frames N          stop after N frames (with or without a window)
          --data-dir DIR      keep this device's files in DIR
                              (default: the user's application-data folder, Lounge/host or Lounge/phone-K)
          --eos-port N        the port of the online-services stand-in that the host serves and phones reach
                              (default 8015; the host takes 0 for any free port)
          --eos-bind ADDRESS  host: the address the online services are served on (default 127.0.0.1;
                              0.0.0.0 or one interface's address to let phones of a local network join)
          --eos-address HOST  phone: where the host's online services are (default 127.0.0.1)
          --link TEXT         phone: open with this invite link, as the system would hand it over
          --camera PATH       phone: the QR scanner's camera films this picture, or the pictures of this folder
          --help              show this text

        Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display (pass --headless to run without one).
        """;

    public bool Phone { get; init; }
    public int PhoneSlot { get; init; } = 1;
    public bool Headless { get; init; }

    /// <summary>Headless frames follow one another without waiting for their due time.</summary>
    public bool Unpaced { get; init; }
    /// <summary>
    /// Null sets no limit, so the run lasts until the window closes or the game quits; Parse
    /// refuses that for a headless run.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Kept as typed; DeviceSetup.DataDir makes it absolute, or picks the default folder when this
    /// is null.
    /// </summary>
    public string? DataDir { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>Phone: the link the app is opened with, delivered as a deep link.</summary>
    public string? Link { get; init; }

    /// <summary>Phone: a picture file or folder the camera stand-in films.</summary>
    public string? Camera { get; init; }

    /// <summary>The longest <c>--link</c> text taken.</summary>
    public const int MaxLinkLength = 4096;

    /// <summary>Host: the address its online-services stand-in listens on.</summary>
    public IPAddress EosBind { get; init; } = IPAddress.Loopback;

    /// <summary>Phone: the host (name or address) whose online-services stand-in it reaches.</summary>
    public string EosAddress { get; init; } = "127.0.0.1";

    /// <summary>The stand-in's port: listened on by the host (0: any free port), reached by phones.</summary>
    public int EosPort { get; init; } = EosSocketServer.DefaultPort;

    /// <summary>"host" or "phone-K": the device's name and the leaf of its default data folder.</summary>
    public string DeviceName => Phone ? $"phone-{PhoneSlot}" : "host";

    /// <summary>The options, or a one-line error when the command line cannot be run.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var slotGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help wins over whatever follows it, but not over an earlier mistake: "--help
            // --bogus" shows the help, "--bogus --help" reports the unknown option.
            if (arg is "--help" or "-h") return (new AppOptions { ShowHelp = true }, null);
            // A stray value also ends here: in "--phone 5" the 5 belongs to no option and is
            // reported as unknown.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || !Known(arg)) return (null, $"unknown option '{arg}'");
            if (!seen.Add(arg)) return (null, $"option {arg} is given twice");

            string? error = null;
            switch (arg)
            {
                case "--phone":
                    options = options with { Phone = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--unpaced":
                    options = options with { Unpaced = true };
                    break;
                case "--phone-slot":
                    slotGiven = true;
                    // The index moves onto the value, so the loop's own increment then lands on
                    // the next option.
                    if (TakeCount(args, ref i, arg, out var slot, out error)) options = options with { PhoneSlot = slot };
                    break;
                case "--frames":
                    if (TakeCount(args, ref i, arg, out var frames, out error)) options = options with { Frames = frames };
                    break;
                case "--data-dir":
                    if (TakeValue(args, ref i, out var dir) && dir.Trim().Length > 0) options = options with { DataDir = dir };
                    else error = "--data-dir needs a folder";
                    break;
                case "--eos-port":
                    // NumberStyles.None takes digits only, so a sign or space fails, as does a
                    // number too large for an int; 70000 parses but fails the upper bound. With no
                    // value portText is empty, which drops the "not ..." tail from the message.
                    if (TakeValue(args, ref i, out var portText)
                        && int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= IPEndPoint.MaxPort)
                        options = options with { EosPort = port };
                    else error = "--eos-port needs a port number from 0 to 65535" + (portText.Length > 0 ? $", not '{portText}'" : "");
                    break;
                case "--eos-bind":
                    // Only a literal address passes; a name such as localhost is refused because
                    // nothing is looked up here.
                    if (TakeValue(args, ref i, out var bindText) && IPAddress.TryParse(bindText, out var bind)) options = options with { EosBind = bind };
                    else error = "--eos-bind needs an IP address such as 127.0.0.1 or 0.0.0.0" + (bindText.Length > 0 ? $", not '{bindText}'" : "");
                    break;
                case "--eos-address":
                    if (TakeValue(args, ref i, out var host) && IsHostText(host)) options = options with { EosAddress = host };
                    else error = "--eos-address needs a host name or IP address" + (host.Length > 0 ? $", not '{host}'" : "");
                    break;
                case "--link":
                    if (TakeValue(args, ref i, out var link) && IsLinkText(link)) options = options with { Link = link };
                    else error = $"--link needs a link of 1 to {MaxLinkLength} characters without spaces or control characters";
                    break;
                case "--camera":
                    // Made absolute at once, so the stored path no longer depends on the current
                    // directory.
                    if (TakeValue(args, ref i, out var camera) && (File.Exists(camera) || Directory.Exists(camera))) options = options with { Camera = Path.GetFullPath(camera) };
                    else error = "--camera needs an existing picture file or folder" + (camera.Length > 0 ? $", not '{camera}'" : "");
                    break;
            }
            if (error is not null) return (null, error);
        }
        // From here the first broken rule is the one reported. The flag is needed because
        // "--phone-slot 1" leaves PhoneSlot at its default.
        if (slotGiven && !options.Phone) return (null, "--phone-slot needs --phone");
        if (seen.Contains("--eos-bind") && options.Phone) return (null, "--eos-bind is for the host; a phone reaches the host with --eos-address");
        if (seen.Contains("--eos-address") && !options.Phone) return (null, "--eos-address needs --phone; the host serves with --eos-bind");
        if (options.Link is not null && !options.Phone) return (null, "--link needs --phone; a phone is what an invite link opens");
        if (options.Camera is not null && !options.Phone) return (null, "--camera needs --phone; the phone's scanner films the pictures");
        // Zero passes the range check above because a host can listen on any free port, but a
        // phone has to connect to a definite one.
        if (options.Phone && options.EosPort == 0) return (null, "--eos-port 0 is for the host; a phone needs the host's port");
        if (options.Unpaced && !options.Headless) return (null, "--unpaced needs --headless (a window is paced by its display)");
        if (options.Headless && options.Frames is null) return (null, "--headless needs --frames N (a headless run has no window to close)");
        return (options, null);
    }

    /// <summary>
    /// Must list the same names as the switch in Parse: a name missing here is rejected as unknown,
    /// and one without a case would be accepted and do nothing.
    /// </summary>
    private static bool Known(string arg) =>
        arg is "--phone" or "--phone-slot" or "--headless" or "--unpaced" or "--frames" or "--data-dir" or "--eos-port" or "--eos-bind" or "--eos-address" or "--link" or "--camera";

    /// <summary>
    /// Checks the form of the name only; no DNS query is made, so an unreachable host still passes.
    /// </summary>
    private static bool IsHostText(string text) =>
        IPAddress.TryParse(text, out _) || Uri.CheckHostName(text) == UriHostNameType.Dns;

    private static bool IsLinkText(string text) =>
        text.Length is > 0 and <= MaxLinkLength && !text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c));

    /// <summary>
    /// Reads the argument after the option. A next argument starting with "--" counts as the next
    /// option, so "--frames --headless" returns false with the index unmoved and an empty value,
    /// which callers use to word their error. A single dash, as in "-5", is still taken as a value.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }

    /// <summary>
    /// For "--frames 120" the index moves to "120" and count becomes 120. "0" parses but fails the
    /// minimum, while "+5" and 3000000000 do not parse; each gives false and an error quoting the
    /// text. Error is null exactly when the result is true.
    /// </summary>
    private static bool TakeCount(IReadOnlyList<string> args, ref int i, string option, out int count, out string? error)
    {
        error = null;
        count = 0;
        if (TakeValue(args, ref i, out var text)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count)
            && count >= 1)
            return true;
        error = $"{option} needs a whole number of 1 or more" + (text.Length > 0 ? $", not '{text}'" : "");
        return false;
    }
}
