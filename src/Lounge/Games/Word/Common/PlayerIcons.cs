using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Screens;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;
namespace Lounge.Games.Word.Common;

/// <summary>Player icons of the word games: the player's symbol, white, on a disc of the player's colour.</summary>
internal static class PlayerIcons
{
    /// <summary>An icon of the given side at the parent's centre; <paramref name="layoutSized"/> gives it that side as its preferred size in a row or column.</summary>
    public static PlayerIconComponent Create(string name, Transform parent, float size, bool layoutSized = true)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        if (layoutSized)
        {
            var element = rt.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = size;
            element.PreferredHeight = size;
        }
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Color.Clear;
        bg.CornerRadii = CornerRadii.Uniform(size / 2);
        bg.RaycastTarget = false;
        var picture = UiNodes.Node("Picture", rt, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * PlayerIconDisc.PictureShare)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var icon = rt.GameObject.AddComponent<PlayerIconComponent>();
        icon._playerBgImage = bg;
        icon._playerIconImage = picture;
        return icon;
    }
}
