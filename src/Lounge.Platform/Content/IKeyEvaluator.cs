namespace Lounge.Platform.Content;

/// <summary>Something that stands for a content key (a reference or a label).</summary>
public interface IKeyEvaluator
{
    object RuntimeKey { get; }

    bool RuntimeKeyIsValid();
}
