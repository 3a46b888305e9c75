using Lounge.Engine.Scenes;

namespace Lounge.Platform.Content;

/// <summary>The result of a scene load by key: the engine scene that was loaded.</summary>
public readonly record struct SceneInstance(Scene Scene)
{
    public override string ToString() => Scene?.Name ?? "(no scene)";
}
