using Lounge.Engine.UI;
using Lounge.UI.Controls;

namespace Lounge.Screens.Theme;

/// <summary>A button made by <see cref="ThemeWidgets.Button"/>: the button, its face and its label.</summary>
public sealed record ThemedButton(ZelkButton Button, Image Face, Text Label, LocalizedLabel Term);
