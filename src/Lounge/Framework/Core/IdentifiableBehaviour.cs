namespace Lounge.Framework.Core;

/// <summary>A framework component with a stable identifier made with the content; at run time it is only read.</summary>
public abstract class IdentifiableBehaviour : ZelkBehaviour
{
    private string? _id;
    private string? _alias;
    private string? _internalId;

    public string Id => _id ?? "";

    /// <summary>Left unchanged once set: the identifier keys data kept across the application.</summary>
    public string Alias
    {
        get => _alias ?? "";
        set => _alias = value;
    }

    /// <summary>Set once by the code that builds the scene, so the identifier is the same in every run; filled when empty.</summary>
    public string InternalId
    {
        get => _internalId ?? "";
        set => _internalId = value;
    }

    /// <summary>Run when the component is added or reset where content is made.</summary>
    public virtual void EditorReset() => RefreshIdentifier();

    /// <summary>Run whenever a value is edited where content is made.</summary>
    public virtual void EditorValidate() => RefreshIdentifier();

    private void RefreshIdentifier() => IdentifierRules.Refresh(ref _id, ref _internalId, _alias ?? "", useAlias: true);
}
