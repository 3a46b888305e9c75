using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// Base of every host screen shown while a mini-game runs. It listens to the host message queue from its start to
/// its destruction and decides, per message kind, when to show, hide and hold the queue; it shows and hides through
/// its group (alpha, interactivity, pointer blocking) and can move the selection when it shows.
/// </summary>
public abstract partial class BaseServerGameScreen : ZelkScreen
{
    /// <summary>Whether showing the screen moves the keyboard, pad and leader selection.</summary>
    internal bool _selectObjectOnScreenShow;

    /// <summary>What is selected when the screen shows.</summary>
    internal GameObject? _objectToSelectOnScreenShow;

    protected bool _isScreenVisible;

    private readonly GameMessageDelegate _onGameMessage;
    private MessageController? _subscribedQueue;

    protected BaseServerGameScreen() => _onGameMessage = OnGameMessage;

    public bool IsScreenVisible => _isScreenVisible;

    /// <summary>The screen's group; a screen without one set uses the group on its own object.</summary>
    public CanvasGroup? Group
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive(_canvasGroup)) _canvasGroup = GetComponent<CanvasGroup>();
        SetScreenVisible(false);
    }

    protected override void Start()
    {
        base.Start();
        _subscribedQueue = MessageController.Instance;
        if (_subscribedQueue is not null) _subscribedQueue.OnGameMessage += _onGameMessage;
    }

    protected override void OnDestroy()
    {
        if (_subscribedQueue is { } queue && IsAlive(queue)) queue.OnGameMessage -= _onGameMessage;
        _subscribedQueue = null;
        // A destroyed overlay releases what it holds.
        if (_isScreenVisible)
        {
            HandleScreenHide();
            SetScreenVisible(false);
        }
        base.OnDestroy();
    }

    public void ShowScreen()
    {
        HandleScreenShow();
        SetScreenVisible(true);
        SetSelectedObjectOnScreenShow();
    }

    public void HideScreen()
    {
        HandleScreenHide();
        SetScreenVisible(false);
    }

    public void SetScreenVisible(bool visible)
    {
        if (IsAlive(_canvasGroup))
        {
            _canvasGroup.Alpha = visible ? 1f : 0f;
            _canvasGroup.Interactable = visible;
            _canvasGroup.BlocksRaycasts = visible;
        }
        _isScreenVisible = visible;
    }

    public virtual void SetSelectedObjectOnScreenShow()
    {
        if (_selectObjectOnScreenShow) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_objectToSelectOnScreenShow);
    }

    /// <summary>The queue's listener (normal priority).</summary>
    public void OnGameMessage(GameMessage message) => HandleGameMessage(message);

    /// <summary>Decides from the message's kind whether to show, hide or hold the queue.</summary>
    public abstract void HandleGameMessage(GameMessage message);

    /// <summary>Runs before the screen becomes visible: subscriptions, texts, intro animation.</summary>
    public abstract void HandleScreenShow();

    /// <summary>Runs before the screen becomes invisible: releases what <see cref="HandleScreenShow"/> took.</summary>
    public abstract void HandleScreenHide();
}
