/*
 * Exposes an array of lines read-only; AudioTextController.Play picks one by its position.
 */
using Lounge.Engine;

namespace Lounge.UI.Helpers;

/// <summary>One language's lines of speech.</summary>
public sealed class AudioTextI18Configuration : DataAsset
{
    internal AudioTextData[] _audioTextData = [];

    public IReadOnlyList<AudioTextData> AudioTextData => _audioTextData;
}
