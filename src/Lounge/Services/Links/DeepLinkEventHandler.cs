namespace Lounge.Services.Links;

/// <summary>A deep link arrived: its URL and the parameters read from it.</summary>
public delegate void DeepLinkEventHandler(string url, IReadOnlyDictionary<string, string> parameters);
