using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.Party.Configuration;

/// <summary>
/// Generic base of each game's asset: the edited configuration (from the file) and, in play, a run-time deep copy
/// that games and setup screens change, so the edited asset stays as it was loaded.
/// </summary>
public abstract class MiniGameConfigurationSO<T> : MiniGameConfigurationSO where T : MiniGameConfiguration, new()
{
    [JsonInclude, JsonPropertyName("configuration")]
    private T? _configuration;

    private T? _runtimeConfiguration;

    /// <summary>The edited configuration as loaded.</summary>
    [JsonIgnore]
    public T? EditedConfiguration => _configuration;

    /// <summary>In play the run-time copy, made on first read; outside play the edited configuration.</summary>
    [JsonIgnore]
    public T? Configuration
    {
        get
        {
            if (!Application.IsPlaying) return _configuration;
            if (_runtimeConfiguration is null && _configuration is not null) _runtimeConfiguration = DeepCopy(_configuration);
            return _runtimeConfiguration;
        }
    }

    public override MiniGameConfiguration? GetConfiguration() => Configuration;

    public override void ClearConfiguration() => _runtimeConfiguration = null;

    /// <summary>Replaces a missing configuration, or one not exactly of type T, by T's defaults.</summary>
    public override void OnValidate()
    {
        base.OnValidate();
        if (_configuration is null || _configuration.GetType() != typeof(T)) _configuration = new T();
    }

    /// <summary>An independent object of the same run-time type with the same field values (a JSON round trip).</summary>
    public static T? DeepCopy(T source)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, source, source.GetType(), AssetLoader.JsonOptions);
        stream.Position = 0;
        return JsonSerializer.Deserialize(stream, source.GetType(), AssetLoader.JsonOptions) as T;
    }
}
