/*
 * Starts a download or a size query for one asset reference, and does nothing while none is set.
 * The download runs on a fresh Future that is not kept, so its outcome is not reported here. The
 * size query answers through its Completed callback, which logs and then releases the handle.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

/// <summary>For manual checks: its operations are meant to be bound to buttons.</summary>
public sealed class AddressablesDownloadTester : ZelkBehaviour
{
    public const string ExceptionLog = "Exception caught:{0}";
    public const string SizeLog = "Asset Size Result:{0}";

    public AssetReference? assetReference;

    public void Download()
    {
        if (assetReference is not null) ZelkResourceManagerUtils.TryToDownloadAssetReference(assetReference, new Future(), null);
    }

    public void GetAssetDownloadSize()
    {
        if (assetReference is null) return;
        Addressables.GetDownloadSizeAsync(assetReference).Completed += h =>
        {
            if (h.OperationException is { } e) Log.Error(ExceptionLog, e);
            Log.Error(SizeLog, h.Result);
            Addressables.Release(h);
        };
    }
}
