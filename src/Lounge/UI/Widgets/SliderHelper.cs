using System.Numerics;
using Lounge.Framework.Core;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Widgets;

/// <summary>Feeds a slider from a normalised 2D position without raising its change event.</summary>
public class SliderHelper : ZelkBehaviour
{
    public Slider? Slider { get; set; }

    public void SetValueFromVector2NormalizedX(Vector2 value) => (Slider ?? GetComponent<Slider>())?.SetValueWithoutNotify(value.X);

    public void SetValueFromVector2NormalizedY(Vector2 value) => (Slider ?? GetComponent<Slider>())?.SetValueWithoutNotify(value.Y);
}
