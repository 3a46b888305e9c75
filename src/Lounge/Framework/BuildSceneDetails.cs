/*
 * Distinct type from Build.BuildSceneDetails despite equal members; code in Lounge.Framework.Build
 * binds to that one.
 */
namespace Lounge.Framework;

public sealed record BuildSceneDetails(int Index, string Name, string Path);
