using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Theme;

/// <summary>A button made by <see cref="ThemeWidgets.Button"/>: the button, its face and its label.</summary>
public sealed record ThemedButton(ZelkButton Button, Image Face, Text Label, LocalizedLabel Term);
