using Lounge.Engine;
using Lounge.Services.Backend;

namespace Lounge.Party.Utils;

/// <summary>Objects shown only in builds for one store; equal when the store and the same array are.</summary>
public readonly record struct ObjectListByStore(Store Store, GameObject?[]? Objects);
