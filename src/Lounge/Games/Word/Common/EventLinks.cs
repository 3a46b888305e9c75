namespace Lounge.Games.Word.Common;

/// <summary>
/// The handlers an object has added to static events, each kept with its removal, so that one call takes them all
/// off again: every add has its remove in the same line.
/// </summary>
public sealed class EventLinks
{
    private readonly List<Action> _removals = [];

    /// <summary>Adds the handler through <paramref name="add"/>; <see cref="Clear"/> removes it through <paramref name="remove"/>.</summary>
    public void Link<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        add(handler);
        _removals.Add(() => remove(handler));
    }

    /// <summary>Removes every linked handler, in the order they were added.</summary>
    public void Clear()
    {
        foreach (var removal in _removals) removal();
        _removals.Clear();
    }
}
