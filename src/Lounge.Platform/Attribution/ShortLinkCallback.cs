namespace Lounge.Platform.Attribution;

/// <summary>The answer to a short-link request: the link and no error, or no link and the error text.</summary>
public delegate void ShortLinkCallback(string? data, string? error);
