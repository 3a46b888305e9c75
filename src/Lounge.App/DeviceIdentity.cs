using Lounge.Engine.Storage;

namespace Lounge.App;

/// <summary>The device's stable id, kept in its data folder so that it survives restarts.</summary>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The kept id, or a new one written now; <c>Replaced</c> names an unreadable file that was moved aside.</summary>
    public static (string Id, string? Replaced) LoadOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        string? replaced = null;
        if (File.Exists(path))
        {
            if (Guid.TryParseExact(File.ReadAllText(path).Trim(), "D", out var kept)) return (kept.ToString("D"), null);
            replaced = AtomicFile.MoveAside(path);
        }
        var id = Guid.NewGuid().ToString("D");
        AtomicFile.WriteAllText(path, id + Environment.NewLine);
        return (id, replaced);
    }
}
