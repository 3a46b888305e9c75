using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.UI.Pools;

/// <summary>A list entry copied from a template entry and bound to one value; its click carries the value.</summary>
public abstract class ZelkUIItem<TItem, TValue> : ZelkBehaviour where TItem : ZelkUIItem<TItem, TValue>
{
    private TValue? _referenceObject;

    public TValue? ReferenceObject => _referenceObject;

    public event Action<TItem, TValue?>? EvtItemClicked;

    /// <summary>A copy of this template entry under <paramref name="overrideParent"/> (or the template's parent), bound to the value.</summary>
    public TItem CreateNewGuiItem(TValue value, bool setActive, Transform? overrideParent = null)
    {
        var copy = Instantiate((TItem)this, overrideParent ?? Transform.Parent);
        copy.SetProperties(value);
        if (setActive) copy.GameObject.SetActive(true);
        return copy;
    }

    public void SetProperties(TValue value)
    {
        _referenceObject = value;
        SetPropertiesTasks(value);
    }

    protected abstract void SetPropertiesTasks(TValue value);

    public virtual void OnItemClicked() => EvtItemClicked?.Invoke((TItem)this, _referenceObject);
}
