namespace Lounge.Games.Arena.Sample;

/// <summary>The sample game's phone event.</summary>
public enum SampleGameEventsEnum
{
    QuestionAnswered = 10000,
}
