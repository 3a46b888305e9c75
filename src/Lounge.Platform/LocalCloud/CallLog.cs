using System.Globalization;
using System.Text.Json.Nodes;

namespace Lounge.Platform.LocalCloud;

/// <summary>
/// A JSON-lines file of the calls that reached a stand-in, each as it arrived: its UTC time, the call's name,
/// its fields and, when the vendor would not take it, why ("dropped").
/// </summary>
public sealed class CallLog(string path, LocalCloudSettings settings)
{
    public string FilePath { get; } = path;

    public void Write(string call, string? dropped, params (string Name, JsonNode? Value)[] fields)
    {
        var record = new JsonObject
        {
            ["utc"] = settings.Time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        foreach (var (name, value) in fields) record[name] = value;
        if (dropped is not null) record["dropped"] = dropped;
        JsonLines.Append(FilePath, record);
    }
}
