using Lounge.Engine;

namespace Lounge.UI.Pools;

/// <summary>Recycles interface objects: a returned object is deactivated and handed out again before a new one is made.</summary>
public sealed class ZelkPool<T> where T : Component
{
    public Stack<T> DisabledObjectsStack { get; } = new();

    public List<T> ActiveObjectsList { get; } = new(8);

    /// <summary>A reused object (activated, under the parent it had) or a new one from <paramref name="create"/> under <paramref name="parent"/>.</summary>
    public T GetNewObject(Transform? parent, Func<GameObject> create)
    {
        T item;
        if (DisabledObjectsStack.TryPop(out var reused))
        {
            item = reused;
            item.GameObject.SetActive(true);
        }
        else
        {
            var go = create();
            go.Transform.SetParent(parent);
            item = go.GetComponent<T>() ?? throw new InvalidOperationException($"The pool's new object has no {typeof(T).Name}.");
        }
        ActiveObjectsList.Add(item);
        return item;
    }

    public void RemoveObject(T target)
    {
        target.GameObject.SetActive(false);
        ActiveObjectsList.Remove(target);
        DisabledObjectsStack.Push(target);
    }

    public void ClearPool()
    {
        for (var i = ActiveObjectsList.Count - 1; i >= 0; i--)
        {
            var item = ActiveObjectsList[i];
            item.GameObject.SetActive(false);
            DisabledObjectsStack.Push(item);
        }
        ActiveObjectsList.Clear();
    }

    /// <summary>Forgets every object (when the pool itself is discarded).</summary>
    public void Discard()
    {
        DisabledObjectsStack.Clear();
        ActiveObjectsList.Clear();
    }
}
