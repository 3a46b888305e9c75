namespace Lounge.Platform.Content;

/// <summary>The loaded catalogue: every key it knows and the locations each key stands for.</summary>
public interface IResourceLocator
{
    /// <summary>The catalogue file it was read from.</summary>
    string LocatorId { get; }

    IEnumerable<object> Keys { get; }

    /// <summary>The locations of one key, of the given type (or any type when null); false when there are none.</summary>
    bool Locate(object key, Type? type, out IList<IResourceLocation> locations);
}
