namespace Lounge.Engine.UI;

/// <summary>Lets an object stay out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
