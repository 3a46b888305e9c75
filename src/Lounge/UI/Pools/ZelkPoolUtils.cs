/*
 * Builds small object trees with the control component on the root, where a pool's `GetNewObject`
 * looks for it once it has parented the new object. Buttons and input fields start from the panel,
 * so their root also carries its `Image`, and a text object hangs below.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Pools;

/// <summary>Factories for the toolkit's default controls, usable as a pool's creation function.</summary>
public static class ZelkPoolUtils
{
    public static GameObject CreateText()
    {
        var go = new GameObject("Text");
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>();
        return go;
    }

    public static GameObject CreateButton()
    {
        var go = CreatePanel();
        go.Name = "Button";
        go.AddComponent<Button>();
        CreateText().Transform.SetParent(go.Transform);
        return go;
    }

    public static GameObject CreateInputField()
    {
        var go = CreatePanel();
        go.Name = "InputField";
        var field = go.AddComponent<InputField>();
        var text = CreateText();
        text.Transform.SetParent(go.Transform);
        // The field is given its text explicitly; parenting alone only places the text below it.
        field.TextComponent = text.GetComponent<Text>();
        return go;
    }

    public static GameObject CreatePanel()
    {
        var go = new GameObject("Panel");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        return go;
    }
}
