using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos;

/// <summary>
/// The services' configuration file ("eos_android_config.json"): the product and deployment the app belongs to and
/// its client credentials. Product, sandbox, deployment and client identifiers are required.
/// </summary>
public sealed class EosConfig
{
    public const string DefaultFileName = "eos_android_config.json";

    [JsonPropertyName("productName")] public string? ProductName { get; init; }
    [JsonPropertyName("productVersion")] public string? ProductVersion { get; init; }
    [JsonPropertyName("productID")] public string? ProductId { get; init; }
    [JsonPropertyName("sandboxID")] public string? SandboxId { get; init; }
    [JsonPropertyName("deploymentID")] public string? DeploymentId { get; init; }
    [JsonPropertyName("clientID")] public string? ClientId { get; init; }

    // Read so that the file keeps its vendor form; never logged or sent.
    [JsonPropertyName("clientSecret")] public string? ClientSecret { get; init; }

    /// <summary>Reads and checks the file; false with a reason when it is missing, unreadable or incomplete.</summary>
    public static bool TryLoad(string path, out EosConfig? config, out string error)
    {
        config = null;
        if (!File.Exists(path))
        {
            error = $"the configuration file \"{path}\" does not exist";
            return false;
        }
        try
        {
            config = JsonSerializer.Deserialize<EosConfig>(File.ReadAllText(path), EosWire.Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"the configuration file \"{path}\" cannot be read: {e.Message}";
            return false;
        }
        var missing = config is null
            ? ["productID", "sandboxID", "deploymentID", "clientID"]
            : new[] { ("productID", config.ProductId), ("sandboxID", config.SandboxId), ("deploymentID", config.DeploymentId), ("clientID", config.ClientId) }
                .Where(f => string.IsNullOrWhiteSpace(f.Item2)).Select(f => f.Item1).ToArray();
        if (missing.Length > 0)
        {
            config = null;
            error = $"the configuration file \"{path}\" lacks {string.Join(", ", missing)}";
            return false;
        }
        error = "";
        return true;
    }
}
