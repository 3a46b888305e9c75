using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Utilities;

/// <summary>
/// A background behind subtitle texts that shows as the subtitles fade in: after each frame's updates its alpha is
/// twice the subtitles' summed alpha while that stays below 0.75; from there on it keeps the last alpha set.
/// </summary>
public sealed class AlphaBasedOnOthers : Behaviour
{
    public const float OpaqueFrom = 0.75f;

    internal Text[] _subtitles = [];
    internal Image? _parentImage;
    private CanvasGroup[]? _groups;
    private bool _alphaIsZero;

    public Text[] Subtitles { get => _subtitles; set => _subtitles = value ?? []; }
    public Image? ParentImage { get => _parentImage; set => _parentImage = value; }

    /// <summary>The subtitle groups the background follows (made at the first late step).</summary>
    public IReadOnlyList<CanvasGroup> Groups => _groups ?? [];

    protected override void LateUpdate()
    {
        _groups ??= PrepareGroups();
        var sum = 0f;
        foreach (var group in _groups)
            if (EngineObject.IsAlive(group)) sum += group.Alpha;
        if ((sum <= 0 && _alphaIsZero) || !EngineObject.IsAlive(_parentImage)) return;
        var a = 2 * sum;
        _alphaIsZero = a.Approximately(0);
        if (a < OpaqueFrom) _parentImage.Color = _parentImage.Color.WithAlpha(a);
    }

    private CanvasGroup[] PrepareGroups()
    {
        var groups = new List<CanvasGroup>(_subtitles.Length);
        foreach (var text in _subtitles)
        {
            if (!EngineObject.IsAlive(text)) continue;
            var group = text.GetComponent<CanvasGroup>() ?? text.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0;
            groups.Add(group);
        }
        return [.. groups];
    }

    /// <summary>Bound in the scene: puts the subtitles in upper case and lays them out again (the size itself is not used).</summary>
    public void SetFontSize(float size)
    {
        foreach (var text in _subtitles)
        {
            if (!EngineObject.IsAlive(text)) continue;
            text.Content = text.Content.ToUpperInvariant();
            text.ForceUpdate();
        }
    }
}
