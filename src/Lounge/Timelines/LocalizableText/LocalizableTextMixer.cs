using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.LocalizableText;

/// <summary>
/// Puts the key of the clip that gains weight on the singleton (once per clip entry) and sets the singleton's alpha
/// to the summed weight of the inputs walked.
/// </summary>
public sealed class LocalizableTextMixer : PlayableBehaviour
{
    public const string MissingSingletonError = "Missing Localizable Sigleton in Scene.";

    private int _lastInputIndex = -1;

    public int LastInputIndex => _lastInputIndex;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var sum = 0f;
        for (var i = 0; i < playable.InputCount; i++)
        {
            var weight = playable.GetInputWeight(i);
            sum += weight;
            if (weight > 0f && i != _lastInputIndex)
            {
                _lastInputIndex = i;
                if (playable.GetInput(i).Behaviour is LocalizableTextBehaviour behaviour) SendLocalizedTextToUI(behaviour.FullKey);
                break;
            }
        }
        LocalizableTextSingleton.Instance?.SetAlpha(sum);
    }

    public void SendLocalizedTextToUI(string key)
    {
        if (LocalizableTextSingleton.Instance is { } singleton) singleton.SetLocalizationKey(key);
        else Log.Error(MissingSingletonError);
    }
}
