using Lounge.Platform.Content;

namespace Lounge.Framework.Content;

/// <summary>What the resource loader loads a scene for: a state of the scene-state machine or an activity.</summary>
public interface ISceneOwner
{
    /// <summary>The name used in logs and analytics.</summary>
    string GetName();

    AddressableDownloadableObject? SceneDownloadableObject { get; }

    /// <summary>True when nothing has to be downloaded before the scene loads.</summary>
    bool IsSceneAddressableUpToDate { get; }

    AssetReference? SceneAsset { get; }
}
