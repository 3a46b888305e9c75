namespace Lounge.Services.Analytics;

/// <summary>The statistics table was loaded.</summary>
public delegate void StatisticsDelegate(StatisticsController controller);
