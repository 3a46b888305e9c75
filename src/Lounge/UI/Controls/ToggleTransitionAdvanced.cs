/*
 * Makes an object's look follow its toggle by polling rather than by listening to an event. Start
 * forces a first refresh, then LateUpdate compares the toggle with the last applied state and
 * refreshes only on a difference. TryRefreshToggleValue is the gate: it records the state and
 * calls the change methods that the transition flags select. Those methods can also be called
 * directly, but they leave the recorded state untouched.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Controls;

/// <summary>Colours, sprites, scale and a selection marker that follow a toggle's state, checked after every frame's updates.</summary>
public sealed class ToggleTransitionAdvanced : UIBehaviour
{
    public const string MissingToggleError = "[ToggleTransitionAdvanced][{0}] Missing reference toggle. Aborting update.";
    public const string MissingSelectedSpriteError = "[ToggleTransitionAdvanced.SetSelectedSprite] Cannot set the selected sprite: the selected sprite object of \"{0}\" is missing.";

    /// <summary>
    /// Last state applied by TryRefreshToggleValue. It starts false, so a toggle that begins off
    /// would look unchanged without the forced refresh in Start.
    /// </summary>
    private bool _lastToggleState;

    // Set by the builder of the object; the toggle and background default to those on the same object.
    internal Toggle? _toggle;
    /// <summary>
    /// The default is 2 | 8 = 10; testing it against Scale (4) gives 0, so scaling and the marker
    /// object are opt-in.
    /// </summary>
    internal TransitionFlags _transitionType = TransitionFlags.Color | TransitionFlags.Sprite;
    internal ToggleGradient? _toggleGradient;
    internal Graphic? _bgGraphic;
    internal Color _isOnColor = Color.White;
    internal Color _isOffColor = Grey;
    internal Image? _toggleIconImage;
    internal Color _isOnIconColor = Color.White;
    internal Color _isOffIconColor = Grey;
    internal Sprite? _isOnIconSprite;
    internal Sprite? _isOffIconSprite;
    internal GameObject? _selectedSpriteObject;
    internal Text? _toggleText;
    internal Color _isOnTextColor = Color.White;
    internal Color _isOffTextColor = Grey;
    internal float _scaleTime = 0.1f;
    internal Ease _scaleCurve = Ease.InSine;
    internal Vector3 _isOnScale = Vector3.One;
    /// <summary>
    /// Start overwrites this with the object's own scale, so a value set earlier does not last.
    /// </summary>
    internal Vector3 _isOffScale = Vector3.One;

    private static Color Grey => Color.FromFloats(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Caches the component found on this object; while none is found, each read searches again.
    /// </summary>
    private Toggle? Toggle => EngineObject.IsAlive(_toggle) ? _toggle : _toggle = GetComponent<Toggle>();

    private Graphic? Background => EngineObject.IsAlive(_bgGraphic) ? _bgGraphic : _bgGraphic = GetComponent<Graphic>();

    /// <summary>Applies the toggle's state when it changed (always when forced); true when applied.</summary>
    public bool TryRefreshToggleValue(bool forceRefresh)
    {
        var toggle = Toggle;
        if (toggle is null) return false;
        var on = toggle.IsOn;
        if (!forceRefresh && on == _lastToggleState) return false;
        // Stored before the changes run, so a missing target does not make the same state be
        // applied again next frame.
        _lastToggleState = on;
        if ((_transitionType & TransitionFlags.Color) != 0) ChangeColor(on);
        if ((_transitionType & TransitionFlags.Sprite) != 0) ChangeSprite(on);
        if ((_transitionType & TransitionFlags.Scale) != 0) ChangeScale(on);
        if ((_transitionType & TransitionFlags.SelectedSpriteObject) != 0) SetSelectedSprite(on);
        return true;
    }

    public void ChangeColor(bool on)
    {
        // A living gradient takes precedence: the background's own colour is then left alone,
        // while icon and text are coloured in both cases.
        if (EngineObject.IsAlive(_toggleGradient)) _toggleGradient.Toggle(on);
        else if (Background is { } background) background.Color = on ? _isOnColor : _isOffColor;
        if (EngineObject.IsAlive(_toggleIconImage)) _toggleIconImage.Color = on ? _isOnIconColor : _isOffIconColor;
        if (EngineObject.IsAlive(_toggleText)) _toggleText.Color = on ? _isOnTextColor : _isOffTextColor;
    }

    public void ChangeSprite(bool on)
    {
        // The sprite for the state is assigned even when it is null, which leaves the icon without
        // one.
        if (EngineObject.IsAlive(_toggleIconImage)) _toggleIconImage.Sprite = on ? _isOnIconSprite : _isOffIconSprite;
    }

    /// <summary>Tweens the scale on the game's scaled time; outside play it is set at once.</summary>
    public void ChangeScale(bool on)
    {
        var target = on ? _isOnScale : _isOffScale;
        if (!Application.IsPlaying)
        {
            Transform.LocalScale = target;
            return;
        }
        // Ends a tween still running from an earlier change, so two quick flips do not pull the
        // scale towards different targets.
        Transform.DOKill();
        Transform.DOScale(target, _scaleTime).SetEase(_scaleCurve);
    }

    public void SetSelectedSprite(bool on)
    {
        if (!EngineObject.IsAlive(_selectedSpriteObject))
        {
            Log.Error(MissingSelectedSpriteError, GameObject.Name);
            return;
        }
        _selectedSpriteObject.SetActive(on);
    }

    protected override void Start()
    {
        // Must come before the refresh, which may start scaling: the scale the object has now
        // becomes its off scale.
        _isOffScale = Transform.LocalScale;
        TryRefreshToggleValue(true);
    }

    protected override void LateUpdate()
    {
        if (Toggle is null)
        {
            // Logged on every frame in play while no toggle is found; outside play the update is
            // skipped silently.
            if (Application.IsPlaying) Log.Error(MissingToggleError, GameObject.Name);
            return;
        }
        TryRefreshToggleValue(false);
    }
}
