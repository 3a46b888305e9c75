namespace Lounge.Platform.StoreReview;

/// <summary>What one review flow needs; valid for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}
