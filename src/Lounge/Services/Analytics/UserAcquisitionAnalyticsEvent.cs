/*
 * Carries the attribution details of one install as plain settable values without checks; texts
 * start empty rather than null, and the cost and first-launch flag start at 0 and false, the same
 * as when set to those values.
 */
namespace Lounge.Services.Analytics;

/// <summary>The attribution record of an install; services read the fields they need.</summary>
public sealed class UserAcquisitionAnalyticsEvent
{
    public bool IsFirstLaunch { get; set; }
    public string ReferrerUserId { get; set; } = "";
    public string Medium { get; set; } = "";
    public string CampaignId { get; set; } = "";
    public string CreativeId { get; set; } = "";
    public string CampaignName { get; set; } = "";
    public string Provider { get; set; } = "";
    public float Cost { get; set; }
    public string CostCurrency { get; set; } = "";
    public string Source { get; set; } = "";
    public string CostModel { get; set; } = "";
    public string ClickId { get; set; } = "";
}
