/*
 * Exercises themed widgets in a headless UI rig: focus highlighting, localized labels and the
 * player palette. Rig installs two small languages and a localization object, then each rig-based
 * test builds widgets on the main canvas, runs frames and reads the widgets' state. The colour
 * test needs no rig, since it only calls a static lookup.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Platform.Localization;
using Lounge.Services.Backend;
using Lounge.Tests.UI;
using Xunit;
using Lounge.UI.Helpers;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Theme;

public sealed class ThemeTests
{
    /// <summary>
    /// The terms go in through beforeBuild, which the rig calls ahead of building the screen
    /// controller scene, so the labels a test creates later already have a language to read.
    /// </summary>
    private static UiFrameworkRig Rig() => new(beforeBuild: () =>
    {
        TermsPackage.Install(new TermsPackage(
        [
            new TermsLanguage("English", "en", new Dictionary<string, string> { ["T/PLAY"] = "Play", ["T/ROOM"] = "Room {0}" }),
            new TermsLanguage("Portuguese", "pt", new Dictionary<string, string> { ["T/PLAY"] = "Jogar", ["T/ROOM"] = "Sala {0}" }),
        ], "English"));
        new GameObject("localization").AddComponent<TermsLocalizationController>();
    });

    [Fact]
    public void Keyboard_focus_outlines_and_grows_the_focused_button_only()
    {
        using var rig = Rig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var first = ThemeWidgets.Button("First", canvas, "T/PLAY", new Vector2(400, 100), primary: true);
        var second = ThemeWidgets.Button("Second", canvas, "T/PLAY", new Vector2(400, 100));
        ((RectTransform)second.Button.Transform).AnchoredPosition = new Vector2(0, -200);
        rig.Frame();
        rig.Events.SetSelectedGameObject(first.Button.GameObject);
        // The scale is animated, so half a second passes before it is compared to three decimals.
        rig.Harness.AdvanceSeconds(0.5);

        var firstFocus = first.Button.GetComponent<FocusHighlight>()!;
        var secondFocus = second.Button.GetComponent<FocusHighlight>()!;
        Assert.True(firstFocus.IsFocused);
        Assert.True(firstFocus.Outline.Enabled);
        Assert.Equal(Motion.FocusScale, first.Button.Transform.LocalScale.X, 3);
        Assert.False(secondFocus.Outline.Enabled);

        // The key is down for a single frame, so focus moves one step.
        rig.Input.SetKey(Key.Down, true);
        rig.Frame();
        rig.Input.SetKey(Key.Down, false);
        rig.Harness.AdvanceSeconds(0.5);

        Assert.Same(second.Button.GameObject, rig.Events.CurrentSelectedGameObject);
        Assert.False(firstFocus.Outline.Enabled);
        Assert.Equal(1f, first.Button.Transform.LocalScale.X, 3);
        Assert.True(secondFocus.Outline.Enabled);
    }

    [Fact]
    public void Labels_follow_the_language_and_keep_their_arguments()
    {
        using var rig = Rig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var button = ThemeWidgets.Button("Play", canvas, "T/PLAY", new Vector2(400, 100));
        var roomRt = UiNodes.Node("Room", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 80));
        var room = ThemeWidgets.Label(roomRt, "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleCenter);
        roomRt.GameObject.AddComponent<LocalizedLabel>().SetTerm("T/ROOM", "ABCD");
        rig.Frame();
        Assert.Equal("Play", button.Label.Content);
        Assert.Equal("Room ABCD", room.Content);

        // SetTerm is not called again: the label must keep "ABCD" and put it into the new pattern,
        // turning "Room {0}" into "Sala {0}".
        LocalizationController.Instance!.SetLanguage("Portuguese");
        rig.Frame();
        Assert.Equal("Jogar", button.Label.Content);
        Assert.Equal("Sala ABCD", room.Content);
    }

    /// <summary>
    /// Index 8 gives the colour of 0, and -1 that of 7. A plain remainder would leave -1 negative,
    /// so the negative case needs its own row. The red byte alone is compared.
    /// </summary>
    [Theory]
    [InlineData(0, 0xE6)]
    [InlineData(7, 0xDD)]
    [InlineData(8, 0xE6)]
    [InlineData(-1, 0xDD)]
    public void Player_colours_wrap_round_the_eight(int index, byte red) => Assert.Equal(red, PlayerColors.Get(index).R);
}
