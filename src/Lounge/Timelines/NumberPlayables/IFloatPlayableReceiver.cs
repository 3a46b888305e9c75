namespace Lounge.Timelines.NumberPlayables;

/// <summary>A scene behaviour that turns a number from a float control clip into an effect.</summary>
public interface IFloatPlayableReceiver
{
    void SetFloatPlayableValue(float value);

    float GetFloatPlayableValue();
}
