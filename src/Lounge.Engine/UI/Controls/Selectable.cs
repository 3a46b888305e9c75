/*
 * Turns pointer, press and selection flags into one state, which DoStateTransition shows as a tint
 * on the target graphic. The pointer and select handlers and the appearance setters store their
 * change first and then re-evaluate, so the tint follows the latest data. Enabling puts the
 * control in a per-device list and disabling takes it out; FindSelectable searches that list when
 * OnMove needs a neighbour by position. Whether the canvas groups allow input is cached, and
 * refreshed on enabling and on group or parent changes.
 */
using System.Numerics;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI.Controls;

/// <summary>
/// A control that can be selected and pressed: it tints its target graphic by state (normal, highlighted, pressed,
/// selected, disabled) and hands the selection on by navigation. It reacts to input only while interactable and
/// while every canvas group above it is interactable.
/// </summary>
public class Selectable : UIBehaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly DeviceLocal<List<Selectable>> EnabledSelectables = new(static () => []);

    private SelectableTransition _transition = SelectableTransition.ColorTint;
    private ColorBlock _colors = ColorBlock.DefaultColorBlock;
    private Graphic? _targetGraphic;
    /// <summary>
    /// Tells an explicit null, which means no graphic is tinted, from a graphic that was never set,
    /// where the getter looks on the same object.
    /// </summary>
    private bool _targetGraphicSet;
    private bool _interactable = true;
    /// <summary>
    /// Cached result of CanvasGroup.Evaluate, so IsInteractable need not evaluate the groups on
    /// each call.
    /// </summary>
    private bool _groupsAllowInteraction = true;

    /// <summary>The enabled selectables of the current device, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => EnabledSelectables.Value;

    public Navigation Navigation { get; set; } = Navigation.DefaultNavigation;

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            _transition = value;
            OnSetProperty();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            if (_colors == value) return;
            _colors = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic tinted by the transition; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphicSet ? _targetGraphic : GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            _targetGraphicSet = true;
            OnSetProperty();
        }
    }

    /// <summary>Turning it off also drops the selection when this control holds it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already off here, so anything that reacts to the deselection sees this
            // control as not interactable. Only a selection held by this very object is cleared.
            if (!value && IsAlive(EventSystemOrNull) && ReferenceEquals(EventSystemOrNull!.CurrentSelectedGameObject, GameObject))
                EventSystemOrNull.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    public virtual bool IsInteractable() => _groupsAllowInteraction && _interactable;

    /// <summary>
    /// The order of the tests is the priority: a control that is pressed, selected and hovered
    /// shows Pressed, and after release it shows Selected, not Highlighted. Disabled hides the
    /// other flags but does not clear them, so they count again once interaction is allowed.
    /// </summary>
    protected SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    private EventSystem? EventSystemOrNull
    {
        get
        {
            var systems = UiSystem.For(Runtime).EventSystems;
            return systems.Count > 0 ? systems[0] : null;
        }
    }

    /// <summary>Makes this the selected object of the device's event system.</summary>
    public virtual void Select()
    {
        var system = EventSystemOrNull;
        // Does nothing while the event system is in the middle of a selection change, so a call
        // from a select or deselect handler does not start a second one.
        if (system is null || system.AlreadySelecting) return;
        system.SetSelectedGameObject(GameObject);
    }

    /// <summary>
    /// The interactable, navigable selectable that best lies in a world direction from this one's edge: nearest and
    /// most in line. With wrap-around (horizontal or vertical navigation) the farthest one the other way.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var rt = RectTransform;
        var world = rt.WorldMatrix;
        var rect = rt.Rect;
        Matrix3x2.Invert(world, out var inverse);
        // The edge point is worked out in local space, so a rotated or scaled control still starts
        // from its own border.
        var localDir = Vector2.Normalize(Vector2.TransformNormal(direction, inverse));
        // Dividing by the larger component puts the point on the border of a square from -1 to 1:
        // (1, 0) stays the middle of the right edge, and a diagonal (0.71, 0.71) becomes the
        // corner (1, 1). For a rectangle 100 wide, (1, 0) puts the origin 50 right of the centre.
        var edge = localDir / MathF.Max(MathF.Abs(localDir.X), MathF.Abs(localDir.Y));
        var origin = Vector2.Transform(rect.Center + rect.Size * edge * 0.5f, world);
        var wrap = Navigation.WrapAround && (Navigation.Mode == NavigationMode.Horizontal || Navigation.Mode == NavigationMode.Vertical);
        Selectable? best = null, bestFurthest = null;
        var bestScore = float.NegativeInfinity;
        var bestFurthestScore = float.NegativeInfinity;
        foreach (var candidate in EnabledSelectables.For(Runtime))
        {
            // Candidates with navigation mode None are skipped, so directional search does not
            // land on them.
            if (ReferenceEquals(candidate, this) || !candidate.IsInteractable() || candidate.Navigation.Mode == NavigationMode.None) continue;
            var crt = candidate.RectTransform;
            var center = Vector2.Transform(crt.Rect.Center, crt.WorldMatrix);
            var toCandidate = center - origin;
            var dot = Vector2.Dot(direction, toCandidate);
            if (wrap && dot < 0)
            {
                // Grows with distance, so the farthest control behind wins: one 200 straight
                // behind scores 200 * 40000, one 100 behind only 100 * 10000. It is used only when
                // nothing lies ahead.
                var furthest = -dot * toCandidate.LengthSquared();
                if (furthest > bestFurthestScore)
                {
                    bestFurthestScore = furthest;
                    bestFurthest = candidate;
                }
                continue;
            }
            if (dot <= 0) continue;
            // Equals the cosine of the angle divided by the distance, so both nearness and
            // alignment count. A candidate at offset (100, 0) scores 100 / 10000 = 0.01, one at
            // (100, 100) scores 100 / 20000 = 0.005. On a tie the one enabled earlier stays,
            // because the comparison is strict.
            var score = dot / toCandidate.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return wrap && best is null ? bestFurthest : best;
    }

    public virtual Selectable? FindSelectableOnLeft() => FindAlong(NavigationMode.Horizontal, Navigation.SelectOnLeft, new Vector2(-1, 0));

    public virtual Selectable? FindSelectableOnRight() => FindAlong(NavigationMode.Horizontal, Navigation.SelectOnRight, new Vector2(1, 0));

    public virtual Selectable? FindSelectableOnUp() => FindAlong(NavigationMode.Vertical, Navigation.SelectOnUp, new Vector2(0, 1));

    public virtual Selectable? FindSelectableOnDown() => FindAlong(NavigationMode.Vertical, Navigation.SelectOnDown, new Vector2(0, -1));

    private Selectable? FindAlong(NavigationMode axis, Selectable? explicitTarget, Vector2 direction)
    {
        // Explicit mode returns the named neighbour even when it is null; there is no fallback to
        // a search by position. In the other modes the axis bit must be set, so Horizontal gives
        // null for up and down.
        if (Navigation.Mode == NavigationMode.Explicit) return explicitTarget;
        return (Navigation.Mode & axis) != 0 ? FindSelectable(direction) : null;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The selection moves by writing the new object to the event data. Without an active
        // target it is left alone and the selection stays where it is.
        if (target is not null && target.IsActive()) eventData.SelectedObject = target.GameObject;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        var system = EventSystemOrNull;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && system is not null) system.SetSelectedGameObject(GameObject, eventData);
        // Set even when the control is not interactable; the state is then still Disabled, so the
        // press does not show.
        IsPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        // While inactive the flags still change but nothing is shown; OnEnable applies the
        // resulting state.
        if (IsActive()) DoStateTransition(CurrentSelectionState, instant: false);
    }

    /// <summary>Shows a selection state: with a colour tint, fades the target graphic to the state's colour.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Overrides that show more than a tint must do so themselves, since this returns early for
        // other transitions.
        if (!GameObject.ActiveInHierarchyField || _transition != SelectableTransition.ColorTint) return;
        var color = UiMath.Multiply(_colors.ColorFor(state), _colors.ColorMultiplier);
        TargetGraphic?.CrossFadeColor(color, instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>Forgets pointer and selection state and shows the plain look at once.</summary>
    protected virtual void InstantClearState()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        // White is the neutral tint, so the graphic is not left in a pressed or disabled colour.
        if (_transition == SelectableTransition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
    }

    private void OnSetProperty()
    {
        if (IsActive()) DoStateTransition(CurrentSelectionState, instant: false);
    }

    protected override void OnEnable()
    {
        _ = RectTransform;
        var list = EnabledSelectables.For(Runtime);
        // Keeps one entry per control; Remove in OnDisable takes out a single entry, so a
        // duplicate would stay behind as a disabled candidate.
        if (!list.Contains(this)) list.Add(this);
        IsPointerDown = false;
        _groupsAllowInteraction = CanvasGroup.Evaluate(Transform).Interactable;
        // Read back from the event system because the selection may have been set while this
        // control was disabled, and disabling cleared the flag.
        HasSelection = EventSystemOrNull is { } system && ReferenceEquals(system.CurrentSelectedGameObject, GameObject);
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        EnabledSelectables.For(Runtime).Remove(this);
        InstantClearState();
    }

    protected internal override void OnCanvasGroupChanged()
    {
        var allow = CanvasGroup.Evaluate(Transform).Interactable;
        // Without a real change no new fade is started.
        if (allow == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allow;
        OnSetProperty();
    }

    /// <summary>
    /// A new parent can bring other canvas groups above this control.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();
}
