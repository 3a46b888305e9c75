namespace Lounge.Platform.Networking;

/// <summary>A networked scene load ended: the scenes loaded, and those skipped (already loaded, or failed).</summary>
public sealed record SceneLoadEndEventArgs(IReadOnlyList<string> LoadedSceneNames, IReadOnlyList<string> SkippedSceneNames, bool AsServer);
