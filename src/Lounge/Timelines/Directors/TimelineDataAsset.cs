using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Timelines.Directors;

/// <summary>A catalogue record of a timeline: its display name key, thumbnail and timeline.</summary>
public sealed class TimelineDataAsset : ZelkAsset
{
    internal string _i18Name = "";
    internal Sprite? _thumbnailSprite;
    internal TimelineAsset? _timeline;

    public string I18Name => _i18Name;

    public Sprite? ThumbnailSprite => _thumbnailSprite;

    public TimelineAsset? Timeline => _timeline;
}
