using System.Numerics;
using Lounge.Engine.Audio;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public sealed partial class CountdownUI
{
    public const float CountdownSize = 260;

    private const float CountdownWidth = 900, CountdownHeight = 400;

    /// <summary>The raised plate behind the numbers: wide enough for the go word, so nothing of the game shows through around them.</summary>
    public const float PlateWidth = 600, PlateHeight = 320;

    /// <summary>
    /// The countdown in the parent's middle on its own raised plate, hidden at first, with its ready and go tones.
    /// </summary>
    internal static CountdownUI Build(RectTransform parent)
    {
        var countdown = UiNodes.Centered("Countdown", parent, new Vector2(CountdownWidth, CountdownHeight));
        var ui = countdown.GameObject.AddComponent<CountdownUI>();
        ui._countdownGroup = countdown.GameObject.AddComponent<CanvasGroup>();
        ui._countdownGroup.Alpha = 0;
        ThemeWidgets.Panel(UiNodes.Centered("Plate", countdown, new Vector2(PlateWidth, PlateHeight)), raised: true);
        ui._countdownText = ThemeWidgets.Label(UiNodes.Centered("Number", countdown, new Vector2(CountdownWidth, CountdownHeight)), "", CountdownSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        ui._randomReadyAudioClips = [AudioClip.FromTone("countdown_ready", new Tone(523f, 0.12f, Volume: 0.35f))];
        ui._randomGoAudioClips = [AudioClip.FromTones("countdown_go", [new Tone(784f, 0.08f, Volume: 0.35f), new Tone(1047f, 0.16f, Volume: 0.35f)])];
        return ui;
    }
}
