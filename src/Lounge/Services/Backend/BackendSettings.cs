using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Services.Backend;

/// <summary>The account service's deployment settings, loaded from the asset <see cref="AssetKey"/>.</summary>
public sealed class BackendSettings : DataAsset
{
    public const string AssetKey = "backend-settings";

    /// <summary>The title's identifier at the account service.</summary>
    [JsonPropertyName("titleId")]
    public string TitleId { get; set; } = "";

    /// <summary>The title's account-recovery e-mail template at the service (16 hexadecimal digits).</summary>
    [JsonPropertyName("recoveryEmailTemplateId")]
    public string RecoveryEmailTemplateId { get; set; } = "";
}
