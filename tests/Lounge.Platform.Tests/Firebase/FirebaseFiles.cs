using System.Text.Json.Nodes;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Firebase;

/// <summary>Where the Firebase stand-in of a rig's device keeps its files.</summary>
internal static class FirebaseFiles
{
    public static string Install(StandInRig rig, string? installation = null) =>
        Path.Combine(rig.Root, "firebase", "installs", installation ?? rig.Device.Name);

    public static string ServerFile(StandInRig rig) => Path.Combine(rig.Root, "firebase", "remote-config.json");

    public static IReadOnlyList<JsonObject> Analytics(StandInRig rig) => JsonLines.ReadAll(Path.Combine(Install(rig), "analytics.jsonl"));

    public static IReadOnlyList<JsonObject> Crashlytics(StandInRig rig) => JsonLines.ReadAll(Path.Combine(Install(rig), "crashlytics.jsonl"));

    public static void WriteServer(StandInRig rig, string json)
    {
        // File.WriteAllText creates no folders, and a test may write the server document before
        // any fetch has made this one.
        Directory.CreateDirectory(Path.GetDirectoryName(ServerFile(rig))!);
        File.WriteAllText(ServerFile(rig), json);
    }
}
