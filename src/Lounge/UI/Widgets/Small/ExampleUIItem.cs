/*
 * A minimal list entry whose SetPropertiesTasks override copies the given string into its text
 * component.
 */
using Lounge.Engine;
using Lounge.UI.Pools;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Small;

/// <summary>An example list entry: shows its string.</summary>
public sealed class ExampleUIItem : ZelkUIItem<ExampleUIItem, string>
{
    internal Text? _testText;

    public Text? TestText { get => _testText; set => _testText = value; }

    protected override void SetPropertiesTasks(string value)
    {
        // An entry without a live text component is left unchanged.
        if (EngineObject.IsAlive(_testText)) _testText.Content = value;
    }
}
