using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.LiveOps;
using Lounge.Screens.Phone;
using Lounge.Services.FeatureControls;
using Lounge.Services.LiveOps;
using Lounge.Services.RemoteSettings;

namespace Lounge.Composition;

internal static partial class FirstScene
{
    /// <summary>The feature key of the join page's check: a request of the join link must end on its own host.</summary>
    public const string JoinPageFeatureKey = "join_link_page";

    /// <summary>
    /// The remote configuration's defaults, the feature flags, the feature checks and the device black list: after the
    /// remote settings and the localisation, whose events they follow, and before the screens, which ask them.
    /// </summary>
    private static void AddFeatureControls(GameObject root)
    {
        AssetLoader.Load<RemoteConfigDefaults>(RemoteConfigDefaults.AssetKey)?.Apply();
        Add<FeatureFlagsController>(root);
        var joinLink = AssetLoader.Load<DeepLinkSettings>(DeepLinkSettings.AssetKey)?.JoinLinkAddress ?? DeepLinkSettings.DefaultJoinLinkAddress;
        var joinHost = Uri.TryCreate(joinLink, UriKind.Absolute, out var uri) ? uri.Host : joinLink;
        Add<FeatureValidationController>(root)._featureValidatorList =
            [EndpointFeatureValidatorSO.Create(JoinPageFeatureKey, fallbackValue: true, joinLink, joinHost)];
        var blacklist = DataAsset.Create<BlacklistConfigAsset>();
        blacklist._blacklistKindKindKeys.Add(HomeMobileScreen.QrCameraBlacklistKind);
        Add<DeviceBlacklistController>(root)._blacklistConfig = blacklist;
    }
}
