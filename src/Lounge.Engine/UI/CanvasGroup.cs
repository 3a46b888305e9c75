namespace Lounge.Engine.UI;

/// <summary>
/// Alpha, interactivity and pointer blocking for a subtree. Groups combine down the tree: alphas multiply,
/// the flags must all be on; a group that ignores parent groups starts the combination afresh.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            Changed();
        }
    }

    /// <summary>Selectables below react to input only while every group above them is interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Changed();
        }
    }

    /// <summary>With this off the graphics below do not catch the pointer: it passes through to what lies behind.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    /// <summary>The combined state of the enabled groups on an object and above it.</summary>
    public static CanvasGroupState Evaluate(Transform transform)
    {
        var state = CanvasGroupState.Default;
        for (var t = transform; t is not null; t = t.ParentField)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                state = state.Combine(g);
                stop |= g._ignoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }

    private void Changed()
    {
        if (IsActiveAndEnabled) RectTransform.NotifyTree(GameObject, static b => b.OnCanvasGroupChanged());
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => RectTransform.NotifyTree(GameObject, static b => b.OnCanvasGroupChanged());
}
