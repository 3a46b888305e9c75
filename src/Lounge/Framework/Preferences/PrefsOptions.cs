namespace Lounge.Framework.Preferences;

/// <summary>Flags of one preference; the options of the latest lookup win for the rest of the run.</summary>
[Flags]
public enum PrefsOptions
{
    None = 0,

    /// <summary>Read from the backend's read-only data and never saved there.</summary>
    ReadOnly = 1,

    /// <summary>Mirrored to the backend as the bare string instead of the JSON record.</summary>
    RawPrefValue = 2,

    /// <summary>Stays on the device; never mirrored to the backend.</summary>
    LocalPref = 4,

    /// <summary>The device copy is neither read nor written.</summary>
    NoCache = 8,
}
