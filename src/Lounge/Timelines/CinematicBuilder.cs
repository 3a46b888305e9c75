/*
 * Assembles a cinematic's object tree in code and hands its parts back as one Cinematic record.
 * Build makes the narration source, overlay, text, button and resume points first and the scene
 * director last, since that is given the narration source. It plays nothing itself: playOnInit is
 * passed on, and SceneDirector acts on it in its Start.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Platform.Localization;
using Lounge.Timelines.Directors;
using Lounge.Timelines.Karaoke;
using Lounge.Timelines.LocalizableText;
using Lounge.Timelines.PauseTimeline;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines;

/// <summary>
/// Builds the objects a narrated cinematic needs under one root: the director and its scene director, the narration
/// source (object "Narration", in the mixer's narration group), the narration text with karaoke at the bottom of
/// the screen, the fade overlay, the resume button and the resume points the timeline names.
/// </summary>
public static class CinematicBuilder
{
    public const string NarrationObject = "Narration";
    public const string ResumeTerm = "CINEMATIC/RESUME";


    /// <summary>
    /// A null parent leaves the root without one, and a null timeline leaves the director with no
    /// asset. With no resume point names, the record's list is empty.
    /// </summary>
    public static Cinematic Build(Transform? parent, TimelineAsset? timeline, bool playOnInit, params string[] resumePoints)
    {
        var root = new GameObject("Cinematic");
        if (parent is not null) root.Transform.SetParent(parent);

        var narration = new GameObject(NarrationObject).AddComponent<AudioSource>();
        narration.Transform.SetParent(root.Transform);
        narration.OutputAudioMixerGroup = AudioMixer.Default.FindGroup(AudioMixer.NarrationGroupName);

        var canvas = UiNodes.Canvas("CinematicCanvas", root.Transform, 50);
        var fadeNode = UiNodes.Stretched("CinematicFade", canvas.Transform);
        var fadeGroup = fadeNode.GameObject.AddComponent<CanvasGroup>();
        // The group is stretched over the whole canvas, so it must not catch clicks meant for what
        // lies beneath it.
        fadeGroup.BlocksRaycasts = false;
        // Each strip's offset is half its height (130 of 260, 40 of 80), which puts the lower edge
        // of a centre-pivoted strip on the canvas's bottom edge.
        var withText = UiNodes.Node("BottomWithText", fadeNode, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 130), new Vector2(0, 260));
        UiNodes.Image(withText, Palette.Scrim, raycastTarget: false);
        var withoutText = UiNodes.Node("BottomWithoutText", fadeNode, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 40), new Vector2(0, 80));
        UiNodes.Image(withoutText, Palette.Scrim, raycastTarget: false);
        var fade = fadeNode.GameObject.AddComponent<CinematicFadeFeedback>();
        fade.Configure(fadeGroup, withText.GameObject, withoutText.GameObject);

        var textNode = UiNodes.Node("NarrationText", canvas.Transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 130), new Vector2(-160, 220));
        var textGroup = textNode.GameObject.AddComponent<CanvasGroup>();
        // The narration text stays invisible until something raises this alpha.
        textGroup.Alpha = 0f;
        var text = UiNodes.Text(textNode, "", TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter);
        text.RichText = false;
        var localize = textNode.GameObject.AddComponent<Localize>();
        var karaoke = textNode.GameObject.AddComponent<KaraokeControl>();
        karaoke.TextElement = text;
        var singleton = textNode.GameObject.AddComponent<LocalizableTextSingleton>();
        // Comes after the components are added, because the singleton works on this same text,
        // localizer, group and karaoke.
        singleton.Configure(text, localize, textGroup, karaoke);

        var buttonNode = UiNodes.Centered("ResumeButton", canvas.Transform, new Vector2(300, 110));
        UiNodes.Image(buttonNode, Palette.Accent).CornerRadii = Spacing.Button;
        var button = buttonNode.GameObject.AddComponent<Button>();
        var label = UiNodes.Text(UiNodes.Stretched("Label", buttonNode), "", TypeScale.Heading, Palette.TextOnAccent, TextAnchor.MiddleCenter);
        label.GameObject.AddComponent<Localize>().Term = ResumeTerm;
        // The controller sits on the canvas and not on the button, so deactivating the button's
        // object does not deactivate the controller.
        var screen = canvas.GameObject.AddComponent<ResumeTimelineScreenController>();
        screen.Configure(button, null);

        var points = new List<ResumeTimeline>();
        foreach (var name in resumePoints)
        {
            // The object's name is how the timeline refers to the point, so it is used exactly as
            // passed in.
            var point = new GameObject(name).AddComponent<ResumeTimeline>();
            point.Transform.SetParent(root.Transform);
            points.Add(point);
        }

        var directorObject = new GameObject("SceneDirector");
        directorObject.Transform.SetParent(root.Transform);
        var director = directorObject.AddComponent<PlayableDirector>();
        // The asset has to be set before SceneDirector's Start, which looks through its tracks and
        // fits its clips to the narration.
        director.PlayableAsset = timeline;
        var sceneDirector = directorObject.AddComponent<SceneDirector>();
        sceneDirector.Configure(director, playOnInit);
        // Music and effects stay null: SceneDirector falls back to an AudioSource on its own
        // object, and none is added here.
        sceneDirector.SetAudioSources(narration, null, null);
        return new Cinematic(root, director, sceneDirector, narration, singleton, text, karaoke, fade, screen, button, points);
    }
}
