using Lounge.Engine;

namespace Lounge.UI.Utilities;

/// <summary>An interface configuration asset without settings.</summary>
public sealed class UIConfigurationSO : DataAsset;

/// <summary>The density the content editor shows canvases at; read by nothing at run time.</summary>
public sealed class DPCanvasConfigurationAsset : DataAsset
{
    public float EditorDPI { get; set; } = 96;
}
