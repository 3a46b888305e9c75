namespace Lounge.Platform.StoreReview;

/// <summary>The in-app review package's answer codes.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}
