using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.UI.Overlays;
namespace Lounge.UI.Screens;

/// <summary>
/// The application's one screen manager, alive for the whole run: the main and always-on-top canvases that screens
/// made at run time go into, the fade overlay, the registry of loading overlays and the modal stack. Modal windows are
/// placed in the scenes and listed on it; code opens one by class (at most one open per class), and Escape released,
/// or a pending <see cref="ForceHandleEscapeKey"/>, closes the top one when it allows it.
/// </summary>
public sealed partial class ZelkScreenController : SingletonBehaviour<ZelkScreenController>
{
    public const string NullModalError = "[ZelkScreenController.ShowModalWindow] Modal Screen is null for index: {0}. Skipping it.";
    public const string ModalNotFoundError = "[ZelkScreenController] No modal window blueprint was found for type \"{0}\".";
    public const string ModalAlreadyOpenWarning = "[ZelkScreenController.ShowModalWindow] Modal window \"{0}\" is already open. Ignoring request.";
    public const string ModalListLog = "[ZelkScreenController] [{0}] Modal Screen Configuration: {1}; Index: {2}";
    public const string ModalListMissingError = "[ZelkScreenController] [{0}] Missing Modal Screen Configuration at index: {1}. Is Null: {2}";
    public const string NoTemplateConfigurationText = "[ZelkScreenController.CreatePanel] The screen template \"{0}\" has no screen configuration.";

    /// <summary>When set, the splash screen removes itself when it starts.</summary>
    public bool DisableSplashScreen;

    // Set by the scene's builder.
    internal FadeController? _fadeController;
    internal List<ZelkModalScreen?> _modalScreens = [];
    internal ZelkScreenControllerConfiguration? _configuration;
    internal Canvas? _mainCanvas;
    internal Canvas? _alwaysOnTopCanvas;

    private readonly Stack<ZelkModalScreen> _modalWindowStack = new();
    private readonly Dictionary<string, ZelkModalScreen> _activeModalWindowDict = new(StringComparer.Ordinal);
    private readonly Vector3[] _objectCornersCache = new Vector3[4];
    private RectTransform? _mainCanvasRectTransform;
    private Rect _screenRect;
    private int _currentScreenWidth;
    private int _currentScreenHeight;

    /// <summary>A pending Escape request (the leader's phone sent Back); cleared when a modal handled it.</summary>
    public bool ForceHandleEscapeKey { get; set; }

    public Canvas? MainCanvas => _mainCanvas;
    public Canvas? AlwaysOnTopCanvas => _alwaysOnTopCanvas;
    public FadeController? FadeController => _fadeController;
    public ZelkScreenControllerConfiguration? Configuration => _configuration;
    public IReadOnlyList<ZelkModalScreen?> ModalScreens => _modalScreens;

    /// <summary>The main canvas's rectangle, cached on first use.</summary>
    public RectTransform? MainCanvasRectTransform
    {
        get
        {
            if (!EngineObject.IsAlive(_mainCanvasRectTransform) && EngineObject.IsAlive(_mainCanvas)) _mainCanvasRectTransform = _mainCanvas.RectTransform;
            return _mainCanvasRectTransform;
        }
    }

    public Rect ScreenRect => _screenRect;

    /// <summary>The number of open modal windows (one per class).</summary>
    public int ActiveModalWindowsCount => _activeModalWindowDict.Count;

    /// <summary>The top open modal; destroyed entries on top are dropped on the way.</summary>
    public ZelkModalScreen? ActiveModalScreen
    {
        get
        {
            while (_modalWindowStack.Count > 0)
            {
                var top = _modalWindowStack.Peek();
                if (EngineObject.IsAlive(top)) return top;
                _modalWindowStack.Pop();
            }
            return null;
        }
    }

    /// <summary>
    /// Opens the first listed modal that is a T (or derives from it). False when none is listed, or when that modal,
    /// or another served under T, is still open: then nothing changes and <paramref name="modal"/> names the open one.
    /// </summary>
    public bool ShowModalWindow<T>(out T? modal) where T : ZelkModalScreen
    {
        LogAvailableModalScreens("ShowModalWindow<" + typeof(T).Name + ">");
        modal = null;
        for (var i = 0; i < _modalScreens.Count; i++)
        {
            var entry = _modalScreens[i];
            if (!EngineObject.IsAlive(entry))
            {
                Log.Error(NullModalError, i);
                continue;
            }
            if (entry is not T t) continue;
            modal = t;
            break;
        }
        var requested = KeyOf(typeof(T));
        if (modal is null)
        {
            Log.Error(ModalNotFoundError, requested);
            return false;
        }
        // Both names count, so a class served by a derived modal is freed again when that modal closes.
        if (_activeModalWindowDict.ContainsKey(requested) || _activeModalWindowDict.ContainsKey(KeyOf(modal.GetType())))
        {
            Log.Warning(ModalAlreadyOpenWarning, requested);
            return false;
        }
        RegisterActiveModalWindow(modal);
        modal.InitModalWindow();
        return true;
    }

    /// <summary>The open modal registered under T's full class name, or null.</summary>
    public ZelkModalScreen? GetModalWindow<T>() where T : ZelkModalScreen =>
        _activeModalWindowDict.TryGetValue(KeyOf(typeof(T)), out var modal) ? modal : null;

    public void RegisterActiveModalWindow(ZelkModalScreen modal)
    {
        ArgumentNullException.ThrowIfNull(modal);
        _activeModalWindowDict[KeyOf(modal.GetType())] = modal;
        _modalWindowStack.Push(modal);
    }

    /// <summary>Removes the registry entry; pops the stack only when this modal is on top.</summary>
    public void UnregisterActiveModalWindow(ZelkModalScreen modal)
    {
        ArgumentNullException.ThrowIfNull(modal);
        var key = KeyOf(modal.GetType());
        if (_activeModalWindowDict.TryGetValue(key, out var registered) && ReferenceEquals(registered, modal)) _activeModalWindowDict.Remove(key);
        if (_modalWindowStack.Count > 0 && ReferenceEquals(_modalWindowStack.Peek(), modal)) _modalWindowStack.Pop();
    }

    /// <summary>Runs the screen's disable step; the flag has no effect.</summary>
    public void RemovePanel(ZelkScreen screen, bool removeFromInstantiatedList)
    {
        ArgumentNullException.ThrowIfNull(screen);
        screen.OnUIDisabled();
    }

    /// <summary>Creates a screen at run time from a blueprint object whose screen component serves as the template.</summary>
    public ZelkScreen? CreatePanel(GameObject? blueprint, Transform? overrideParent = null) =>
        EngineObject.IsAlive(blueprint) ? CreatePanel(blueprint.GetComponent<ZelkScreen>(), overrideParent) : null;

    /// <summary>
    /// Copies the template under the parent (the override, else the canvas of its kind), marks the copy as made at
    /// run time and places it: a Regular screen behind its siblings, every other kind in front. Enabling it is the
    /// caller's step.
    /// </summary>
    public ZelkScreen? CreatePanel(ZelkScreen? template, Transform? overrideParent = null)
    {
        if (!EngineObject.IsAlive(template)) return null;
        var configuration = template.ScreenConfiguration
            ?? throw new InvalidOperationException(string.Format(NoTemplateConfigurationText, template.GameObject.Name));
        var kind = configuration.ScreenKind;
        var parent = overrideParent
            ?? (kind is ScreenKind.AlwaysOnTop or ScreenKind.ModalAlwaysOnTop ? _alwaysOnTopCanvas?.Transform : MainCanvasRectTransform);
        var copy = Instantiate(template.GameObject, parent);
        var screen = copy.GetComponent<ZelkScreen>()!;
        screen.InstantiatedInRuntime = true;
        if (kind == ScreenKind.Regular) copy.Transform.SetAsFirstSibling();
        else copy.Transform.SetAsLastSibling();
        // A template is kept inactive so that only its copies wake.
        copy.SetActive(true);
        return screen;
    }

    /// <summary>Creates a screen from a blueprint with no parent override and answers its object.</summary>
    public GameObject? InstantiatePanel(GameObject? blueprint) => CreatePanel(blueprint)?.GameObject;

    public static void SendScreenToFront(Transform transform) => transform.SetAsLastSibling();

    public static void SendScreenToBack(Transform transform) => transform.SetAsFirstSibling();

    /// <summary>Stores the screen's pixel size and rectangle when either side changed.</summary>
    public void TryUpdateScreenRect()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (width == _currentScreenWidth && height == _currentScreenHeight) return;
        _currentScreenWidth = width;
        _currentScreenHeight = height;
        _screenRect = new Rect(0, 0, width, height);
    }

    /// <summary>True when any corner of the rectangle lies on the screen.</summary>
    public bool IsUIElementBeingRendered(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        TryUpdateScreenRect();
        rect.GetWorldCorners(_objectCornersCache);
        foreach (var corner in _objectCornersCache)
            if (_screenRect.Contains(new Vector2(corner.X, corner.Y))) return true;
        return false;
    }

    public void LogAvailableModalScreens(string context)
    {
        for (var i = 0; i < _modalScreens.Count; i++)
        {
            var entry = _modalScreens[i];
            if (EngineObject.IsAlive(entry)) Log.Info(ModalListLog, context, entry.GameObject.Name, i);
            else Log.Error(ModalListMissingError, context, i, entry is null || entry.IsDestroyed);
        }
    }

    protected override void OnEnable()
    {
        DontDestroyOnLoad(GameObject);
        TryUpdateScreenRect();
    }

    protected override void Start()
    {
        if (IsRegisteredInstance) LogAvailableModalScreens("Start");
    }

    protected override void Update() => TryUpdateScreenRect();

    protected override void LateUpdate()
    {
        var top = ActiveModalScreen;
        var requested = Runtime.Input.WasKeyReleased(Key.Escape) || ForceHandleEscapeKey;
        if (!requested || top is null || !top.CloseScreenOnEscKey) return;
        top.HandleEscapeKey();
        ForceHandleEscapeKey = false;
    }

    private static string KeyOf(Type type) => type.FullName ?? type.Name;
}
