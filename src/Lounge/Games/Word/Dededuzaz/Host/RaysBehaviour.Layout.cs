/*
 * Creates the two glows of the face-off and stores their transforms for the code that opens them.
 * Their places come from the server screen's own face-off constants, so glows and cards move
 * together when those change.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class RaysBehaviour
{
    private const float RayWidth = 880, RayHeight = 520;

    /// <summary>Two soft accent glows behind the face-off cards' places, shrunk to nothing until they open.</summary>
    internal static RaysBehaviour Build(RectTransform parent)
    {
        var rays = UiNodes.Stretched("Rays", parent).GameObject.AddComponent<RaysBehaviour>();
        Transform Ray(string name, float x)
        {
            var rt = UiNodes.Node(name, rays.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, PunchlineServerScreen.FaceOffY), new Vector2(RayWidth, RayHeight));
            var face = rt.GameObject.AddComponent<Image>();
            face.Color = Palette.Accent.WithAlpha(40);
            // Half the height, 260, rounds the ends fully and gives a pill shape.
            face.CornerRadii = CornerRadii.Uniform(RayHeight / 2);
            face.RaycastTarget = false;
            // Zero scale keeps the glow invisible although its image is active, until its scale is
            // raised.
            rt.LocalScale = Vector3.Zero;
            return rt;
        }
        rays._leftRayTransform = Ray("Left", -PunchlineServerScreen.FaceOffX);
        rays._rightRayTransform = Ray("Right", PunchlineServerScreen.FaceOffX);
        return rays;
    }
}
