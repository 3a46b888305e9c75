using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Dropdown;

/// <summary>One entry of a dropdown: its position, text, optional picture and whether it is the chosen one.</summary>
public sealed record DropdownData(int Index, string Text, Sprite? Sprite, bool IsSelected);
