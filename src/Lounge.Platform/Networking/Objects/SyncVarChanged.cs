namespace Lounge.Platform.Networking.Objects;

/// <summary>A synchronised value changed; <paramref name="asServer"/> tells which side of the device saw it.</summary>
public delegate void SyncVarChanged<in T>(T previous, T next, bool asServer);
