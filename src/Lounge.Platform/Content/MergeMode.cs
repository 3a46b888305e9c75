namespace Lounge.Platform.Content;

/// <summary>How the locations of several keys are combined.</summary>
public enum MergeMode
{
    /// <summary>The locations of the first key that has any.</summary>
    UseFirst = 0,

    /// <summary>Every location of any key, each once, in key order.</summary>
    Union = 1,

    /// <summary>The locations that every key has.</summary>
    Intersection = 2,
}
