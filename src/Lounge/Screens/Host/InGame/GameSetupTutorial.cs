/*
 * Follows the game's messages and shows or clears the tutorial accordingly. Start subscribes to
 * the message controller and catches up if GameSetup is already the current message; from then on
 * OnGameMessage calls ShowScreen and HideScreen. ShowScreen writes the texts at once and requests
 * pictures and video, which arrive through callbacks that check _screenActive and do nothing once
 * the tutorial is hidden. Each arriving picture narrows its step's text area, so the shared text
 * size is worked out again. OnDestroy removes the subscription.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// Fills the setup overlay's tutorial area from the running game's configuration asset: its texts, its pictures
/// and its video. Active from GameSetup (or from its start during GameSetup) to GameIntro; not a screen.
/// </summary>
public sealed partial class GameSetupTutorial : Behaviour
{
    internal Text[] _tutorialTexts = [];
    internal Image[] _tutorialImages = [];
    internal GameObject? _tutorialBg;
    internal TutorialVideoPlayer? _tutorialVideoPlayer;
    internal RawImage? _tutorialVideoImage;

    /// <summary>Top inset of a step's text below its picture; without a picture the text starts at the step's top.</summary>
    internal float _textInsetBelowPicture;

    /// <summary>The largest size of the steps' texts; all steps show at the size the longest one fits at.</summary>
    internal float _textSize;

    /// <summary>
    /// Guards against showing or hiding twice, and tells late load callbacks whether their result
    /// is still wanted.
    /// </summary>
    private bool _screenActive;
    private MessageController? _queue;
    /// <summary>
    /// One stored delegate, so that subscribing and unsubscribing use the same instance.
    /// </summary>
    private readonly GameMessageDelegate _onGameMessage;

    public GameSetupTutorial() => _onGameMessage = OnGameMessage;

    public bool IsActive => _screenActive;

    protected override void Start()
    {
        _queue = MessageController.DoesInstanceExist();
        if (_queue is null) return;
        _queue.OnGameMessage += _onGameMessage;
        // If the setup message is already current, its event may have passed before the
        // subscription, so the tutorial is shown from here; ShowScreen ignores a second call
        // should the event still come.
        if (_queue.CurrentMessage is { } current && (GameMessageKind)current.GetMessageKind() == GameMessageKind.GameSetup) ShowScreen();
    }

    protected override void OnDestroy()
    {
        if (_queue is { } queue && IsAlive(queue)) queue.OnGameMessage -= _onGameMessage;
        _queue = null;
    }

    public void OnGameMessage(GameMessage message)
    {
        if (message is null) return;
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameSetup:
                ShowScreen();
                break;
            case GameMessageKind.GameIntro:
                HideScreen();
                break;
        }
    }

    public void ShowScreen()
    {
        if (_screenActive) return;
        _screenActive = true;
        var asset = BaseMiniGameController.DoesInstanceExist()?.GameConfigurationSO;
        // Without a game or asset the list is empty, which blanks the texts and hides the
        // background below.
        var texts = asset?.GetTutorialTextList() ?? [];
        var sprites = asset?.TutorialSpritesList;
        // Hidden until a clip arrives, as the video lies over the steps.
        SetVideoShown(false);
        var loader = AddressableAssetsController.DoesInstanceExist();
        if (asset?.TutorialVideoAsset is { } video && video.RuntimeKeyIsValid())
            loader?.TryLoadAsset<VideoClip>(video.AssetGUID, OnTutorialVideoLoaded);
        // Slots beyond the list are emptied, so nothing remains from an earlier showing; texts
        // beyond the slots are not shown.
        for (var i = 0; i < _tutorialTexts.Length; i++)
            if (IsAlive(_tutorialTexts[i])) _tutorialTexts[i].Content = i < texts.Count ? texts[i] : "";
        for (var i = 0; i < _tutorialImages.Length; i++)
        {
            var image = _tutorialImages[i];
            if (!IsAlive(image)) continue;
            // Picture and text belong together by index; a picture without a live text is still
            // shown, and InsetText skips the null.
            var text = i < _tutorialTexts.Length && IsAlive(_tutorialTexts[i]) ? (RectTransform)_tutorialTexts[i].Transform : null;
            // Reset before loading, so a slot without a picture, or one still waiting for it,
            // shows no old image and its text starts at the top.
            image.Texture = null;
            image.Enabled = false;
            InsetText(text, 0f);
            if (sprites is null || i >= sprites.Count || sprites[i] is not { } sprite || !sprite.RuntimeKeyIsValid()) continue;
            // Shown once its picture has arrived, while the panel is still up.
            loader?.TryLoadAsset<Texture2D>(sprite.AssetGUID, (texture, _) =>
            {
                // The load may finish after the tutorial was hidden or the image destroyed, or may
                // deliver no texture.
                if (!_screenActive || !IsAlive(image) || texture is null) return;
                image.Texture = texture;
                image.Enabled = true;
                InsetText(text, _textInsetBelowPicture);
                // The text has just lost height to the picture and may need a smaller size, which
                // then applies to all steps.
                ShareTextSize();
            });
        }
        if (IsAlive(_tutorialBg)) _tutorialBg.SetActive(texts.Count > 0);
        ShareTextSize();
    }

    /// <summary>Gives every step the size at which the one needing the smallest fits (auto-sizing picks each step's own size first).</summary>
    private void ShareTextSize()
    {
        // A size of zero or less turns the sharing off and leaves the texts' own sizes alone.
        if (_textSize <= 0) return;
        var size = _textSize;
        foreach (var text in _tutorialTexts)
        {
            if (!IsAlive(text)) continue;
            // Raised back to the full size before measuring; otherwise the limit from an earlier
            // call would cap the result and the texts could never grow again. If three steps fit
            // at 28, 22 and 25, all get 22. Empty texts are not measured.
            text.FontSizeMax = _textSize;
            if (text.Content.Length > 0) size = MathF.Min(size, text.ComputedFontSize);
        }
        // A text's maximum is not set below its own minimum.
        foreach (var text in _tutorialTexts)
            if (IsAlive(text)) text.FontSizeMax = MathF.Max(size, text.FontSizeMin);
    }

    private static void InsetText(RectTransform? text, float top)
    {
        // The offset is measured from the top anchor with up as positive, so an inset of 138 is
        // stored as -138; the horizontal offset is kept.
        if (IsAlive(text)) text.OffsetMax = new System.Numerics.Vector2(text.OffsetMax.X, -top);
    }

    public void OnTutorialVideoLoaded(VideoClip? clip, string address)
    {
        // A clip that arrives after hiding is dropped, so the video cannot start over a later
        // phase of the game.
        if (!_screenActive || clip is null || !IsAlive(_tutorialVideoPlayer)) return;
        SetVideoShown(true);
        _tutorialVideoPlayer.Clip = clip;
        _tutorialVideoPlayer.Play();
        if (IsAlive(_tutorialVideoImage)) _tutorialVideoImage.Texture = _tutorialVideoPlayer.TargetTexture;
    }

    public void HideScreen()
    {
        if (!_screenActive) return;
        _screenActive = false;
        // The image lets go of the texture before the player releases it, so it does not keep
        // drawing from a released one.
        if (IsAlive(_tutorialVideoImage)) _tutorialVideoImage.Texture = null;
        if (IsAlive(_tutorialVideoPlayer))
        {
            _tutorialVideoPlayer.ReleaseTargetTexture();
            _tutorialVideoPlayer.Clip = null;
            _tutorialVideoPlayer.Stop();
        }
        SetVideoShown(false);
    }

    private void SetVideoShown(bool shown)
    {
        // Player and image are switched together; either may be missing.
        if (IsAlive(_tutorialVideoPlayer)) _tutorialVideoPlayer.Enabled = shown;
        if (IsAlive(_tutorialVideoImage)) _tutorialVideoImage.Enabled = shown;
    }
}
