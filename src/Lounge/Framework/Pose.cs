/*
 * Pairs position and rotation as an immutable value compared by content; default(Pose) holds an
 * all-zero quaternion, not the identity.
 */
using System.Numerics;

namespace Lounge.Framework;

public readonly record struct Pose(Vector3 Position, Quaternion Rotation);
