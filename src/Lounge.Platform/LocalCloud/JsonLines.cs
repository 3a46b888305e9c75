using System.Text.Json;
using System.Text.Json.Nodes;
using Lounge.Engine.Logging;

namespace Lounge.Platform.LocalCloud;

/// <summary>Files of one compact JSON object per line, appended as calls arrive.</summary>
public static class JsonLines
{
    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    /// <summary>Appends one record; a failure to write is logged, never thrown into the caller.</summary>
    public static void Append(string path, JsonObject record)
    {
        var line = record.ToJsonString(s_compact) + "\n";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One write of the whole line, so a concurrent reader never sees a torn record.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[JsonLines.Append] Could not record to \"{0}\": {1}. Record: {2}", path, e.Message, line.TrimEnd());
        }
    }

    /// <summary>Every record of the file in order; empty when the file does not exist. A broken line throws.</summary>
    public static IReadOnlyList<JsonObject> ReadAll(string path)
    {
        if (!File.Exists(path)) return [];
        var records = new List<JsonObject>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            records.Add(JsonNode.Parse(line) as JsonObject ?? throw new JsonException($"A line of \"{path}\" is not a JSON object: {line}"));
        }
        return records;
    }
}
