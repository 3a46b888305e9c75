namespace Lounge.Platform.Content;

/// <summary>The resource type of bundle locations: a bundle is a resource that other locations depend on.</summary>
public interface IAssetBundleResource
{
    string BundleName { get; }
}
