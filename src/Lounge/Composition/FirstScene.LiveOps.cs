using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.LiveOps;
using Lounge.Party.User;
using Lounge.Services.Analytics;
using Lounge.Services.Links;
using Lounge.Services.Tracking;

namespace Lounge.Composition;

internal static partial class FirstScene
{
    /// <summary>
    /// The live operations of the party: invite and deep links, the store-rating rule, the outside pages, and the
    /// account's user preferences, and the tracking-permission question.
    /// </summary>
    private static void AddLiveOps(GameObject root)
    {
        Add<ADeepLinkController, KumbaraDeepLinkController>(root);
        Add<StoreRatingController, KumbaraStoreRatingController>(root).Configure(AssetLoader.Load<StoreRatingSettings>(StoreRatingSettings.AssetKey));
        Add<ExternalLinksController>(root)._settings = AssetLoader.Load<ExternalLinksSettingsSO>(ExternalLinksSettingsSO.AssetKey);
        Add<UserDataController>(root);
        Add<AppTrackingTransparencyController>(root);
    }
}
