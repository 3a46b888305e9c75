using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Layout;

/// <summary>
/// Keeps a group of texts at one font size: the longest active text is the master and sizes itself automatically
/// within <see cref="_size"/>; every other text, and every listed input field, copies the master's size. Runs once per
/// frame; screens call <see cref="Execute"/> after they change the texts.
/// </summary>
public sealed class SyncTextsAutoSizeScript : UIBehaviour
{
    public const string MissingComponentError = "[SyncTextsAutoSizeScript.OnUpdateCheck] Skipping: {0} is null at index: {1}. Transform Hierarchy: {2}";

    internal ResizePattern _pattern = ResizePattern.AllCharacters;

    /// <summary>x: minimum, y: maximum font size of the master's automatic sizing.</summary>
    internal Vector2 _size = new(8, 100);

    internal bool _executeOnUpdate = true;
    internal List<Text?> _textObjects = [];
    internal List<InputField?> _inputFields = [];
    internal LayoutGroup? _layoutGroup;

    private int _currentIndex;

    /// <summary>The index of the master in the text list.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>Picks the longest active text and switches to it when it changed.</summary>
    public void Execute()
    {
        var candidate = 0;
        if (_textObjects.Count == 0)
        {
            if (_inputFields.Count == 0) return;
        }
        else
        {
            var best = 0;
            for (var i = 0; i < _textObjects.Count; i++)
            {
                var text = _textObjects[i];
                if (!EngineObject.IsAlive(text) || !text.GameObject.ActiveInHierarchy) continue;
                text.FontSizeMin = _size.X;
                text.FontSizeMax = _size.Y;
                var length = LengthOf(text);
                if (length <= best) continue;
                best = length;
                candidate = i;
            }
        }
        if (candidate != _currentIndex) OnChanged(candidate);
    }

    private int LengthOf(Text text) => _pattern switch
    {
        ResizePattern.IgnoreRichText => text.ParsedTextLength,
        ResizePattern.AllCharacters => text.Content?.Length ?? 0,
        _ => throw new ArgumentOutOfRangeException(nameof(_pattern), _pattern, "Unknown resize pattern."),
    };

    private void OnChanged(int index)
    {
        if (index >= _textObjects.Count || !IsLiveText(_currentIndex)) return;
        _textObjects[_currentIndex]!.EnableAutoSizing = false;
        _currentIndex = index;
        var master = _textObjects[index];
        if (EngineObject.IsAlive(master))
        {
            master.FontSizeMin = _size.X;
            master.FontSizeMax = _size.Y;
            master.EnableAutoSizing = true;
            master.ForceUpdate();
        }
        if (EngineObject.IsAlive(_layoutGroup)) _layoutGroup.ForceLayoutRefresh(false);
    }

    private bool IsLiveText(int index) => index < _textObjects.Count && EngineObject.IsAlive(_textObjects[index]);

    /// <summary>Every other text, and every input field, takes the master's font size.</summary>
    private void OnUpdateCheck()
    {
        if (_textObjects.Count == 0 && _inputFields.Count == 0) return;
        // Without a master text (none listed, or it went) there is no size to copy.
        if (!IsLiveText(_currentIndex)) return;
        var master = _textObjects[_currentIndex]!;
        var fontSize = master.ComputedFontSize;
        if (!master.GameObject.ActiveInHierarchy) Execute();
        for (var i = _textObjects.Count - 1; i >= 0; i--)
        {
            if (i == _currentIndex) continue;
            var text = _textObjects[i];
            if (EngineObject.IsAlive(text))
            {
                text.EnableAutoSizing = false;
                text.FontSize = fontSize;
                continue;
            }
            Log.Error(MissingComponentError, nameof(Text), i, Transform.GetHierarchyString());
            _textObjects.RemoveAt(i);
            if (i < _currentIndex) _currentIndex--;
        }
        for (var i = _inputFields.Count - 1; i >= 0; i--)
        {
            var field = _inputFields[i];
            if (EngineObject.IsAlive(field))
            {
                field.PointSize = fontSize;
                continue;
            }
            Log.Error(MissingComponentError, nameof(InputField), i, Transform.GetHierarchyString());
            _inputFields.RemoveAt(i);
        }
    }

    /// <summary>Fills both lists from this object and its descendants, and derives the size range from them.</summary>
    public void CollectChildComponents(bool includeInactive = true)
    {
        ClearChildComponents();
        _textObjects.AddRange(GameObject.GetComponentsInChildren<Text>(includeInactive));
        _inputFields.AddRange(GameObject.GetComponentsInChildren<InputField>(includeInactive));
        var texts = _textObjects.Concat(_inputFields.Select(f => f?.TextComponent)).OfType<Text>().ToArray();
        if (texts.Length == 0) return;
        _size = new Vector2(texts.Max(t => t.FontSizeMin), texts.Min(t => t.FontSizeMax));
    }

    public void ClearChildComponents()
    {
        _textObjects.Clear();
        _inputFields.Clear();
        _currentIndex = 0;
    }

    protected override void Update()
    {
        if (_executeOnUpdate) Execute();
        OnUpdateCheck();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (EngineObject.IsAlive(_layoutGroup)) _layoutGroup.ForceLayoutRefresh(false);
    }
}
