/*
 * Pairs an origin with a direction, which is stored without being normalised.
 */
using System.Numerics;

namespace Lounge.Framework.Extensions;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
