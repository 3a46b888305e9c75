using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>A perspective (or orthographic) camera for the 3D pass.</summary>
public readonly record struct Camera3D(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewY, bool Orthographic = false);
