namespace Lounge.Engine;

/// <summary>A part of a scene object. Create with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    protected Component() : base("") { }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A raw field-by-field copy; the cloner fixes references and engine state after it.</summary>
    internal Component CloneRaw() => (Component)MemberwiseClone();

    /// <summary>Clears engine bookkeeping copied by <see cref="CloneRaw"/>.</summary>
    internal virtual void ResetForClone()
    {
        _gameObject = null;
        IsDestroyed = false;
        DestroyQueued = false;
    }
}
