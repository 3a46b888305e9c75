namespace Lounge.Engine.UI.Layout;

/// <summary>Lets an object stay out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
