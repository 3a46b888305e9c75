namespace Lounge.Engine;

/// <summary>
/// A set of layers as a 32-bit mask (bit n for layer n), and the project's layer names: the engine's built-in
/// layers and those the game's scenes use.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int MaxLayer = 31;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The models of the players in a game scene.</summary>
    public const int ScenePlayer = 8;
    /// <summary>The phone's character preview; its camera draws this layer.</summary>
    public const int ModelViewer = 9;

    private static readonly string[] s_names = BuildNames();

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>Whether the mask holds <paramref name="layer"/>; false for a number outside 0 to 31.</summary>
    public bool Contains(int layer) => (uint)layer <= MaxLayer && (Value & (1 << layer)) != 0;

    /// <summary>The mask of one layer.</summary>
    public static LayerMask Of(int layer) =>
        (uint)layer <= MaxLayer ? new LayerMask(1 << layer) : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Array.IndexOf(s_names, layerName);
    }

    /// <summary>The name of a layer; empty for an unnamed one or a number outside 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer <= MaxLayer ? s_names[layer] : "";

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    private static string[] BuildNames()
    {
        var names = new string[MaxLayer + 1];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[ScenePlayer] = "ScenePlayer";
        names[ModelViewer] = "ModelViewer";
        return names;
    }
}
