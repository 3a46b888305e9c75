namespace Lounge.Services.Links;

/// <summary>The answer to a short-link request: the link and no error, or no link and the error text.</summary>
public delegate void ShortLinkCreatedEventHandler(string? data, string? error);
