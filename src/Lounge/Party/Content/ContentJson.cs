using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Party.Content;

/// <summary>How the content's own description files are read: comments and trailing commas allowed, enums by name.</summary>
internal static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };
}
