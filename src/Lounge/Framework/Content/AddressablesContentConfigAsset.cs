using Lounge.Engine;

namespace Lounge.Framework.Content;

/// <summary>The two hosting addresses of the content server; content of data/content/content-config.json.</summary>
public sealed class AddressablesContentConfigAsset : DataAsset
{
    public const string AssetKey = "content/content-config";

    public string DefaultHostingUrl { get; set; } = "";
    public string StagingHostingUrl { get; set; } = "";
}
