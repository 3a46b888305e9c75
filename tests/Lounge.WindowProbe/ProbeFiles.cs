using System.Text.Json;

namespace Lounge.WindowProbe;

internal static class ProbeFiles
{
    /// <summary>Writes the report once its screenshot exists; the file appears whole, as the test polls for it.</summary>
    public static bool SaveReport<T>(string output, string screenshot, string reportFile, T report)
    {
        if (!File.Exists(Path.Combine(output, screenshot)))
        {
            Console.Error.WriteLine($"The screenshot {screenshot} was not saved.");
            return false;
        }
        var path = Path.Combine(output, reportFile);
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(report));
        File.Move(path + ".tmp", path, overwrite: true);
        return true;
    }
}
