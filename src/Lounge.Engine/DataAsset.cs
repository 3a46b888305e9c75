namespace Lounge.Engine;

/// <summary>Base of configuration assets: plain objects with a name, loaded per device.</summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() : base("") => Name = GetType().Name;

    /// <summary>Creates an asset of type T in memory, as the content editor would.</summary>
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var asset = new T();
        if (name is not null) asset.Name = name;
        return asset;
    }

    internal DataAsset CloneAsset() => (DataAsset)MemberwiseClone();
}
