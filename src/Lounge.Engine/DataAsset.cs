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

    internal DataAsset CloneAsset()
    {
        var copy = (DataAsset)MemberwiseClone();
        copy._unloaded = false;
        return copy;
    }

    private bool _unloaded;

    /// <summary>Whether the asset was unloaded (its unload step has run).</summary>
    public bool IsUnloaded => _unloaded;

    /// <summary>
    /// The unload step: runs once, when the content system lets go of the asset's last load or the asset is
    /// destroyed. An exception from it is logged.
    /// </summary>
    protected virtual void OnUnload() { }

    /// <summary>Unloads the asset: runs its unload step unless it has run already.</summary>
    public static void Unload(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset._unloaded) return;
        asset._unloaded = true;
        try
        {
            asset.OnUnload();
        }
        catch (Exception e)
        {
            Logging.Log.Exception($"[DataAsset.Unload] The unload step of \"{asset.Name}\" failed: {e.Message}", e);
        }
    }
}
