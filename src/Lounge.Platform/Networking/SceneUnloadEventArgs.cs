namespace Lounge.Platform.Networking;

/// <summary>A networked scene unload began or ended.</summary>
public sealed record SceneUnloadEventArgs(IReadOnlyList<string> SceneNames, bool AsServer);
