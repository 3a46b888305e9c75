using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lounge.Platform.Firebase;

/// <summary>
/// The "server" of remote config: a JSON object of key → value that a person edits. Strings are taken as they
/// are, numbers as written, booleans as "true"/"false", arrays and objects as compact JSON text; null leaves the
/// key out.
/// </summary>
internal static class RemoteConfigServerFile
{
    public const int MaxDocumentBytes = FirebaseRemoteConfig.MaxDocumentBytes;
    public const int MaxKeys = FirebaseRemoteConfig.MaxDocumentKeys;

    private static readonly JsonDocumentOptions s_lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The server's values; a missing file is created empty. A file that is not such an object, or is over
    /// <see cref="MaxDocumentBytes"/> or <see cref="MaxKeys"/>, throws <see cref="FirebaseException"/>.
    /// </summary>
    public static Dictionary<string, string> Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                CreateEmpty(path);
                return new(StringComparer.Ordinal);
            }
            using var doc = JsonDocument.Parse(ReadBounded(path), s_lenient);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FirebaseException($"The remote config server file \"{path}\" must hold one JSON object of key → value.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var keys = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (++keys > MaxKeys)
                    throw new FirebaseException($"The remote config document \"{path}\" is refused: it holds over {MaxKeys} keys.");
                var text = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number => member.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => JsonNode.Parse(member.Value.GetRawText())!.ToJsonString(),
                };
                if (text is null) values.Remove(member.Name);
                else values[member.Name] = text;
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new FirebaseException($"The remote config server file \"{path}\" is not valid JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FirebaseException($"The remote config server file \"{path}\" could not be read: {e.Message}", e);
        }
    }

    /// <summary>The file's bytes without a byte-order mark; never reads more than one byte past the limit.</summary>
    private static ReadOnlyMemory<byte> ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[(int)Math.Min(stream.Length, MaxDocumentBytes) + 1];
        var length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (length > MaxDocumentBytes)
            throw new FirebaseException($"The remote config document \"{path}\" is refused: it is over {MaxDocumentBytes} bytes.");
        var bytes = buffer.AsMemory(0, length);
        return bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
    }

    private static void CreateEmpty(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            // CreateNew: a file another process or a person has just written is never overwritten.
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            stream.Write("{\n}\n"u8);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
    }
}
