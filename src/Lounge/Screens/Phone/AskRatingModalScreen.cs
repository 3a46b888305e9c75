/*
 * Asks for a store rating and hands the answer to whoever called Show. Awake registers the screen
 * with the rating controller and hides it; both buttons end in Hide, which reports the result.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Services.Analytics;

namespace Lounge.Screens.Phone;

/// <summary>The store-rating question on the phone: answers Rated or Snoozed once, then hides.</summary>
public sealed partial class AskRatingModalScreen : SingletonBehaviour<AskRatingModalScreen>, IAskRatingScreen
{
    public const string RateLog = "[AskRatingModalScreen.OnButtonClick_RateApp]";

    private Action<AskRatingResult>? _callback;

    public Canvas? Canvas { get; set; }

    /// <summary>
    /// The canvas holds the visible state, so without one the screen never counts as shown.
    /// </summary>
    public bool IsShown => Canvas is { Enabled: true };

    protected override void Awake()
    {
        base.Awake();
        StoreRatingController.DoesInstanceExist()?.RegisterAskRatingScreen(this);
        if (Canvas is not null) Canvas.Enabled = false;
    }

    public void Show(Action<AskRatingResult> callback)
    {
        _callback = callback;
        if (Canvas is not null) Canvas.Enabled = true;
    }

    public void Hide(AskRatingResult result)
    {
        if (Canvas is not null) Canvas.Enabled = false;
        // Cleared before the call, so a second Hide reports nothing and a callback that calls Show
        // again keeps its new callback.
        var callback = _callback;
        _callback = null;
        callback?.Invoke(result);
    }

    public void OnButtonClick_RateApp()
    {
        Log.Info(RateLog);
        Hide(AskRatingResult.Rated);
    }

    public void OnButtonClick_CloseScreen() => Hide(AskRatingResult.Snoozed);
}
