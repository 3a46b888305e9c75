/*
 * Immutable scene entry, compared by value; ZelkBuildSettings lists them in ScenesInBuild.
 */
namespace Lounge.Framework.Build;

public sealed record BuildSceneDetails(int Index, string Name, string Path);
