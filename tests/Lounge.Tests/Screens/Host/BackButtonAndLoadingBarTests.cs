/*
 * Builds the host's back button and scene loading bar in a test rig and reads their fields
 * directly. The button tests set a type or feed in game messages, then look at which of the six
 * button objects is active and what a click runs. One test needs a whole host with a joined phone,
 * because its press has to come out of the server's input controller as a menu action.
 */
using Lounge.Engine;
using Lounge.Party.Players;
using Lounge.Screens.Host;
using Lounge.Tests.Party.Players;
using Lounge.Tests.UI;
using Xunit;
using Lounge.Party.MiniGame.Messages;
using Kind = Lounge.Screens.Host.BackButtonWidget.BackButtonType;

namespace Lounge.Tests.Screens.Host;

public sealed class BackButtonAndLoadingBarTests
{
    private sealed class KindMsg(GameMessageKind kind) : GameMessage
    {
        public override int GetMessageKind() => (int)kind;
    }

    /// <summary>
    /// Names come back in the array's order, and a match on one name also proves that the other
    /// five buttons are inactive. ActiveSelf is each object's own flag, so a hidden parent does not
    /// change the result.
    /// </summary>
    private static string[] Shown(BackButtonWidget widget) =>
        new[] { widget._backButton, widget._pauseButton, widget._exitButton, widget._backButtonPortrait, widget._pauseButtonPortrait, widget._exitButtonPortrait }
            .Where(b => b!.GameObject.ActiveSelf).Select(b => b!.GameObject.Name).ToArray();

    [Theory]
    [InlineData(1920, 1080, "Pause")]
    [InlineData(1080, 1920, "PausePortrait")]
    public void The_kind_shows_the_one_button_for_the_screens_shape_and_None_hides_it(int width, int height, string pause)
    {
        using var rig = new UiFrameworkRig(width, height);
        var widget = BackButtonWidget.Build(rig.Controller.AlwaysOnTopCanvas!.Transform, Kind.Back);
        rig.Frame();
        Assert.Single(Shown(widget));

        var calls = 0;
        widget.SetButtonType(Kind.Pause, () => calls++);
        Assert.Equal([pause], Shown(widget));
        widget._activeButton!.OnClick.Invoke();
        Assert.Equal(1, calls);

        // Kept before None clears _activeButton, so that the listeners of the button just hidden
        // can still be counted.
        var paused = widget._activeButton;
        widget.SetButtonType(Kind.None, null);
        Assert.Empty(Shown(widget));
        Assert.Null(widget._activeButton);
        Assert.Equal(0, paused.OnClick.ListenerCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => widget.SetButtonType((Kind)7, null));

        // The debug toggle needs a visible button to hide, so a type is set first.
        widget.SetButtonType(Kind.Exit, null);
        widget.DebugToggleStatus();
        Assert.Empty(Shown(widget));
        widget.DebugToggleStatus();
        Assert.Single(Shown(widget));
    }

    [Fact]
    public void During_a_game_the_button_follows_the_message_kinds()
    {
        using var rig = new UiFrameworkRig();
        var widget = BackButtonWidget.Build(rig.Controller.AlwaysOnTopCanvas!.Transform);
        rig.Frame();
        var seen = new List<Kind>();
        foreach (var kind in new[] { GameMessageKind.GameSetup, GameMessageKind.GameIntro, GameMessageKind.RoundStart, GameMessageKind.UserScoreUpdate, GameMessageKind.RoundFinish, GameMessageKind.GameFinish })
        {
            widget.OnGameMessage(new KindMsg(kind));
            // Recording after each message shows that UserScoreUpdate leaves the Pause of
            // RoundStart in place.
            seen.Add(widget._buttonType);
        }
        // Null must pass without an exception; nothing is added to seen for it.
        widget.OnGameMessage(null);

        Assert.Equal([Kind.Back, Kind.None, Kind.Pause, Kind.Pause, Kind.None, Kind.Back], seen);
    }

    [Fact]
    public void A_press_is_the_Back_of_the_leaders_phone()
    {
        using var rig = PartyRig.WithHost();
        rig.JoinPhone("Ana");
        var actions = new List<MenuInputAction>();
        rig.Host.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Lounge.Engine.UI.Canvas>();
            ServerInputController.DoesInstanceExist()!.OnMenuInputAction += actions.Add;
            var widget = BackButtonWidget.Build(canvas.Transform, Kind.Back);
            // No callback is given here, so the press can only show up as a menu action.
            widget.SetButtonType(Kind.Back, null);
            widget._activeButton!.OnClick.Invoke();
        });

        Assert.Equal([MenuInputAction.Back], actions);
    }

    [Fact]
    public void The_loading_bar_shows_empty_clamps_its_progress_and_hides_empty()
    {
        using var rig = new UiFrameworkRig();
        var bar = SceneLoadingUI.Build(rig.Controller.AlwaysOnTopCanvas!.Transform);
        Assert.False(bar._pivot!.ActiveSelf);

        bar.Show();
        Assert.True(bar._pivot.ActiveSelf);
        Assert.Equal(0f, bar._sceneLoadingProgressBarUI!.FillAmount);
        bar.SetLoadingProgress(0.4f);
        Assert.Equal(0.4f, bar._sceneLoadingProgressBarUI.FillAmount);
        bar.SetLoadingProgress(1.7f);
        Assert.Equal(1f, bar._sceneLoadingProgressBarUI.FillAmount);
        bar.SetLoadingProgress(-1f);
        Assert.Equal(0f, bar._sceneLoadingProgressBarUI.FillAmount);

        // 0.9 leaves the bar nearly full, so the 0 read afterwards can only come from Hide.
        bar.SetLoadingProgress(0.9f);
        bar.Hide();
        Assert.False(bar._pivot.ActiveSelf);
        Assert.Equal(0f, bar._sceneLoadingProgressBarUI.FillAmount);
    }
}
