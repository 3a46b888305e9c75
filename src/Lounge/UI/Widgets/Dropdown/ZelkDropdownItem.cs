using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.UI.Pools;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Dropdown;

/// <summary>An entry of a dropdown's list, or its face: text, optional picture and a selection mark.</summary>
public sealed class ZelkDropdownItem : ZelkUIItem<ZelkDropdownItem, DropdownData>
{
    public const string NoSelectionImageInfo =
        "[ZelkDropdownItem] Tried to mark dropdown item selected status to \"{0}\", but there's no selection image. Game Object :{1}";

    internal Image? _selectedImage;
    internal Image? _image;
    internal Text? _text;
    /// <summary>The entry's own button; its click picks the entry.</summary>
    internal Button? _button;

    public Text? Label => _text;
    public Image? SelectedImage => _selectedImage;
    public Image? Picture => _image;
    public Button? Button => _button;

    protected override void Awake()
    {
        base.Awake();
        // Listeners added in code are not copied with the template: each entry wires its own.
        _button?.OnClick.AddListener(OnItemClicked);
    }

    protected override void SetPropertiesTasks(DropdownData value)
    {
        if (EngineObject.IsAlive(_text)) _text.Content = value.Text;
        if (EngineObject.IsAlive(_image))
        {
            _image.GameObject.SetActive(value.Sprite is not null);
            _image.Sprite = value.Sprite;
        }
        SetSelectionStatus(value.IsSelected);
    }

    public void SetSelectionStatus(bool isSelected)
    {
        if (!EngineObject.IsAlive(_selectedImage))
        {
            Log.Info(NoSelectionImageInfo, isSelected ? "True" : "False", GameObject.Name);
            return;
        }
        _selectedImage.Enabled = isSelected;
    }
}
