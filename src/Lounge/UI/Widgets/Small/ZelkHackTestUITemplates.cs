using Lounge.Engine;

namespace Lounge.UI.Widgets.Small;

/// <summary>Marks an object as a template of test interface items; it does nothing.</summary>
public sealed class ZelkHackTestUITemplates : Behaviour;
