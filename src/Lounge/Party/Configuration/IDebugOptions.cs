namespace Lounge.Party.Configuration;

/// <summary>Marker for debug-option holders.</summary>
public interface IDebugOptions
{
}
