using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.UI.Layout;

namespace Lounge.Screens;

/// <summary>
/// A player's icon where a screen keeps only its picture: a disc that takes the player's colour with the player's
/// symbol drawn white on it, the same face as <see cref="PlayerIconComponent"/> without the binding.
/// </summary>
public static class PlayerIconDisc
{
    public const string DiscName = "IconDisc";

    /// <summary>Share of the disc's side the symbol's picture covers.</summary>
    public const float PictureShare = 0.8f;

    /// <summary>A disc filling the node, with the picture at its centre; returns the picture.</summary>
    public static RawImage Build(RectTransform node, float side)
    {
        ArgumentNullException.ThrowIfNull(node);
        var disc = UiNodes.Image(UiNodes.Stretched(DiscName, node), Color.Clear, raycastTarget: false);
        disc.CornerRadii = CornerRadii.Uniform(side / 2);
        var picture = UiNodes.Centered("Picture", disc.RectTransform, new Vector2(side * PictureShare)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        picture.Color = Color.Clear;
        return picture;
    }

    /// <summary>The player's symbol on the picture, white, and the player's colour on its disc; clear without a player.</summary>
    public static void Show(RawImage? picture, PlayerData? player)
    {
        if (!EngineObject.IsAlive(picture)) return;
        var icon = player?.PlayerIcon;
        picture.Texture = icon;
        picture.Color = icon is null ? Color.Clear : Color.White;
        if (Disc(picture) is not { } disc) return;
        var c = player?.PlayerColor ?? default;
        disc.Color = player is null ? Color.Clear : Color.FromFloats(c.X, c.Y, c.Z, 1f);
    }

    /// <summary>The disc a picture of <see cref="Build"/> sits on; none for a picture built otherwise.</summary>
    public static Image? Disc(RawImage picture) =>
        picture?.Transform.Parent is { } parent && parent.GameObject.Name == DiscName ? parent.GameObject.GetComponent<Image>() : null;
}
