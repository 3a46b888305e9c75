namespace Lounge.Framework.Preferences;

/// <summary>Decides whether the local record is kept when a value for it arrives from the backend.</summary>
public delegate bool KeepLocalValueOnPrefLoadedDelegate(ZelkPref localPref, string? loadedValue);
