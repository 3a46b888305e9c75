namespace Lounge.Engine.UI;

/// <summary>Clips what is drawn on its object and below it to its rectangle; the pointer misses what lies outside.</summary>
public sealed class RectMask : UIBehaviour
{
    protected override void OnEnable() => _ = RectTransform;
}
