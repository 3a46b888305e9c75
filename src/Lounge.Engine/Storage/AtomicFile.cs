namespace Lounge.Engine.Storage;

/// <summary>Writes a file by way of a temporary file and a rename, so a reader never sees half of it.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(temp, contents);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Moves a damaged file aside under a new name beside it and returns that name.</summary>
    public static string MoveAside(string path, string suffix = "corrupt")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{suffix}-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.{suffix}-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }
}
