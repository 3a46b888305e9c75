/*
 * Every refresh reads the reference's current width and height, takes off padding and spacing, and
 * multiplies each axis by its proportion. OnEnable caches the own rectangle and validates the
 * reference before the first refresh; Update repeats only the refresh, so code that assigns a
 * reference later has to call ValidateReference itself. Results go either to the layout element's
 * preferred size or to the rectangle, and only when they differ from the present value.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Layout;
namespace Lounge.UI.Layout;

/// <summary>
/// Sizes its own rectangle (or a layout element's preferred size) to shares of a reference rectangle, less a layout
/// group's padding and spacing; checked when enabled and then once per frame.
/// </summary>
public sealed class SetRectTransformDimensionsBasedOnReference : Behaviour
{
    public const string InvalidReferenceError = "[SetRectTransformDimensionsBasedOnReference] Invalid Transform Reference: \"{0}\", this transform is a child of this object (\"{1}\"). Resetting reference.";

    internal RectTransform? _reference;
    internal bool _setWidth = true;
    internal float _widthProportion = 0.5f;
    internal bool _setHeight = true;
    internal float _heightProportion = 0.5f;
    internal HorizontalOrVerticalLayoutGroup? _layoutGroup;
    internal LayoutElement? _layoutElement;

    private RectTransform? _rt;
    /// <summary>
    /// Set while a refresh runs, so that a size write leading back into RefreshSize returns at once
    /// instead of recursing.
    /// </summary>
    private bool _refreshingSize;

    /// <summary>Clears a reference that lies inside this object's own subtree: sizing from it would chase itself.</summary>
    public void ValidateReference()
    {
        if (!EngineObject.IsAlive(_reference) || !_reference.IsChildOf(Transform)) return;
        Log.Error(InvalidReferenceError, _reference.GameObject.Name, GameObject.Name);
        _reference = null;
    }

    private void RefreshSize()
    {
        if (_refreshingSize || !EngineObject.IsAlive(_reference) || !EngineObject.IsAlive(_rt)) return;
        _refreshingSize = true;
        try
        {
            var availableWidth = _reference.Width;
            var availableHeight = _reference.Height;
            if (EngineObject.IsAlive(_layoutGroup))
            {
                availableWidth -= _layoutGroup.Padding.Horizontal;
                availableHeight -= _layoutGroup.Padding.Vertical;
                // Spacing comes off once, along the group's own axis, which suits two children:
                // width 1000, horizontal padding 20 and spacing 10 at 0.5 give 485 each, and 485 +
                // 10 + 485 fills the 980 inside the padding.
                if (_layoutGroup is HorizontalLayoutGroup) availableWidth -= _layoutGroup.Spacing;
                else if (_layoutGroup is VerticalLayoutGroup) availableHeight -= _layoutGroup.Spacing;
            }
            var element = EngineObject.IsAlive(_layoutElement) ? _layoutElement : null;
            // The current size is read from the same place Apply writes to; otherwise its
            // comparison would never settle.
            var currentWidth = element?.PreferredWidth ?? _rt.Width;
            var currentHeight = element?.PreferredHeight ?? _rt.Height;
            if (_setWidth) Apply(RectTransformAxis.Horizontal, availableWidth * _widthProportion, currentWidth, element);
            if (_setHeight) Apply(RectTransformAxis.Vertical, availableHeight * _heightProportion, currentHeight, element);
        }
        finally
        {
            // Reset in a finally block, since a flag left set by an exception would stop all later
            // refreshes.
            _refreshingSize = false;
        }
    }

    private void Apply(RectTransformAxis axis, float target, float current, LayoutElement? element)
    {
        // Runs every frame, so a size already on target is not written again.
        if (target.Approximately(current)) return;
        if (element is null) _rt!.SetSizeWithCurrentAnchors(axis, target);
        else if (axis == RectTransformAxis.Horizontal) element.PreferredWidth = target;
        else element.PreferredHeight = target;
    }

    protected override void OnEnable()
    {
        _rt = Transform as RectTransform;
        ValidateReference();
        RefreshSize();
    }

    protected override void Update() => RefreshSize();
}
