namespace Lounge.Framework.Preferences;

/// <summary>A preference's value was loaded; <paramref name="error"/> is null on success.</summary>
public delegate void PrefsValueEventDelegate(ZelkPref pref, string? error);
