using Lounge.Framework.Core;
namespace Lounge.Services.Analytics;

/// <summary>A further receiver of every statistics change; the system defines none, a build may add one.</summary>
public abstract class AStatisticService : ZelkAsset
{
    public abstract void SetStatistic(string key, string value);

    public abstract void SetStatistics(IReadOnlyDictionary<string, string> statistics);
}
