namespace Lounge.Platform.Networking;

/// <summary>A networked scene load began; <see cref="SceneNames"/> are the requested scenes.</summary>
public sealed record SceneLoadStartEventArgs(IReadOnlyList<string> SceneNames, bool AsServer);
