/*
 * Pairs a position with a rotation, compared by value, for TransformExtensions to convert.
 */
using System.Numerics;

namespace Lounge.Framework.Extensions;

public readonly record struct Pose(Vector3 Position, Quaternion Rotation);
