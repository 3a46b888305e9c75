/*
 * Assembles a dropdown's object tree in code and returns its ZelkDropdown with the internal fields
 * already wired. Build makes an inactive root, then the face, then the list with its canvas,
 * dismiss catcher and entries panel, and last a hidden entry template; only then does it activate
 * the root. Entry makes both the face and the template, so the two share one layout, and Child
 * makes the nested objects. The list holds no entries yet: the caller adds them with Populate,
 * which copies the template.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Dropdown;

/// <summary>Colours and sizes of a built dropdown (the screens pass their theme's).</summary>
public sealed record DropdownLook(Color Face, Color List, Color Entry, Color Mark, Color Text, float FontSize, float CornerRadius, int SortingOrder = 50);

/// <summary>
/// Builds a dropdown: a face button that opens the list, and below it the list on its own canvas (drawn above its
/// screen) with a full-screen catcher behind the entries whose click dismisses the list.
/// </summary>
public static class DropdownBuilder
{
    /// <summary>How far past the dropdown the dismiss catcher reaches on every side, in canvas units.</summary>
    private const float CatcherReach = 8000;

    public static ZelkDropdown Build(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, DropdownLook look)
    {
        var root = new GameObject(name);
        // Built inactive and switched on at the end, so the components come alive only once their
        // fields are set. ZelkDropdownItem.Awake, for one, reads _button, which is assigned after
        // the item was added.
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), anchoredPosition, size);
        var dropdown = root.AddComponent<ZelkDropdown>();

        // The face: the chosen entry, and the button that opens the list.
        var face = Entry("Face", rt, look, look.Face);
        ((RectTransform)face.Transform).Stretch();
        // This button is not stored in the face's _button, so a click on the face opens the list
        // and is not reported as a picked entry.
        var faceButton = face.GameObject.AddComponent<Button>();
        faceButton.TargetGraphic = face.GetComponent<Image>();
        faceButton.OnClick.AddListener(dropdown.OnButtonClick_Show);
        var arrow = Child("Arrow", face.Transform);
        // Pinned to the middle of the right edge. A height of 80 gives a 40 by 40 square centred
        // 40 units in from that edge.
        arrow.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-size.Y * 0.5f, 0), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
        arrow.GameObject.AddComponent<Text>().Apply(t => (t.Content, t.FontSize, t.Color, t.Alignment) = ("\u25BE", look.FontSize * 1.2f, look.Text, TextAnchor.MiddleCenter));

        // The list: its own canvas above the screen, a group to fade it, a catcher that dismisses it.
        var list = Child("List", rt);
        // A strip of no height along the dropdown's bottom edge, 4 units below it and as wide as
        // the dropdown. The entries hang down from it.
        list.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -4), new Vector2(0, 0));
        list.Pivot = new Vector2(0.5f, 1);
        var canvas = list.GameObject.AddComponent<Canvas>();
        // Without the override the nested canvas would keep its parent's order and SortingOrder
        // would have no effect.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = look.SortingOrder;
        var group = list.GameObject.AddComponent<CanvasGroup>();

        var catcher = Child("Dismiss", list);
        // The list's own height is zero, so nearly all of the catcher's size comes from here:
        // 16000 extra units, 8000 on each side. It is added before the entries so that they lie on
        // top of it and get their clicks first.
        catcher.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(CatcherReach * 2, CatcherReach * 2));
        var catcherImage = catcher.GameObject.AddComponent<Image>();
        // Fully transparent, yet still a target for clicks. ZelkDropdown turns its RaycastTarget
        // on and off with the list, so a closed dropdown does not swallow the screen's clicks.
        catcherImage.Color = new Color(0, 0, 0, 0);
        catcher.GameObject.AddComponent<Button>().OnClick.AddListener(dropdown.OnButtonClick_CloseDropdown);

        var entries = Child("Entries", list);
        entries.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        // With the pivot at the top edge, the panel grows downwards as entries are added.
        entries.Pivot = new Vector2(0.5f, 1);
        var panel = entries.GameObject.AddComponent<Image>();
        panel.Color = look.List;
        panel.CornerRadii = CornerRadii.Uniform(look.CornerRadius);
        var layout = entries.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Entries keep the height they copy from the template, while their width follows the
        // panel. The fitter below then sizes the panel: three entries of 60 give 3 * 60 + 2 * 4 +
        // 12 = 200.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 4;
        layout.Padding = new RectOffset(6, 6, 6, 6);
        entries.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var template = Entry("Entry", entries, look, look.Entry);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(0, size.Y);
        template._button = template.GameObject.AddComponent<Button>();
        template._button.TargetGraphic = template.GetComponent<Image>();
        // The template is only a source for copies. Inactive, it is not drawn and takes no room in
        // the layout.
        template.GameObject.SetActive(false);

        (dropdown._activeItem, dropdown._baseItem) = (face, template);
        (dropdown._dropdownCanvas, dropdown._dropdownCanvasGroup, dropdown._disableDropdownFGImage) = (canvas, group, catcherImage);
        root.SetActive(true);
        return dropdown;
    }

    /// <summary>An entry: a rounded face, its selection mark at the left, a picture, and its text.</summary>
    private static ZelkDropdownItem Entry(string name, Transform parent, DropdownLook look, Color color)
    {
        var rt = Child(name, parent);
        var background = rt.GameObject.AddComponent<Image>();
        background.Color = color;
        background.CornerRadii = CornerRadii.Uniform(look.CornerRadius);
        var item = rt.GameObject.AddComponent<ZelkDropdownItem>();

        var mark = Child("Selected", rt);
        // Spans the entry's height less 8 units at top and bottom, and runs from 4 to 14 units
        // from the left edge.
        mark.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(9, 0), new Vector2(10, -16));
        item._selectedImage = mark.GameObject.AddComponent<Image>();
        item._selectedImage.Color = look.Mark;
        item._selectedImage.CornerRadii = CornerRadii.Uniform(5);
        // The mark, picture and text ignore the pointer, so clicks fall through to the background
        // that carries the button.
        item._selectedImage.RaycastTarget = false;

        var picture = Child("Picture", rt);
        picture.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(32, 32));
        item._image = picture.GameObject.AddComponent<Image>();
        item._image.RaycastTarget = false;
        // Hidden until SetPropertiesTasks receives data with a sprite.
        picture.GameObject.SetActive(false);

        var label = Child("Text", rt);
        // Being 88 units narrower than the entry and shifted 16 to the right leaves 60 free on the
        // left and 28 on the right. The picture ends at 56, so the text clears it.
        label.Set(Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-88, 0));
        item._text = label.GameObject.AddComponent<Text>();
        item._text.Apply(t => (t.FontSize, t.Color, t.Alignment, t.RaycastTarget) = (look.FontSize, look.Text, TextAnchor.MiddleLeft, false));
        return item;
    }

    private static RectTransform Child(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        return rt;
    }

    /// <summary>
    /// Lets a component be added and configured in one expression. It suits classes only: a struct
    /// would be passed by value and the changes lost.
    /// </summary>
    private static void Apply<T>(this T target, Action<T> set) => set(target);
}
