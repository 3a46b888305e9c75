using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Dededuzaz.Payloads;
namespace Lounge.Tests.Games.Word.Dededuzaz;

/// <summary>Moves of the rig's phones.</summary>
internal static class PunchlinePlay
{
    public static List<PunchlineQuestionPayload> Prompts(PunchlineDevice phone) =>
        [.. phone.Updates(PunchlineEventsEnum.ServerAddNormalRoundQuestion).Select(p => { Assert.True(p.FromJson(out PunchlineQuestionPayload q)); return q; })];

    /// <summary>Every phone answers its two prompts of the round.</summary>
    public static void AnswerAll(DededuzazRig rig, string prefix = "")
    {
        foreach (var phone in rig.Phones)
            foreach (var prompt in Prompts(phone).TakeLast(2))
                phone.Send(PunchlineEventsEnum.ClientSendNormalRoundAnswer, new PunchlineClientResponsePayload(prompt.QuestionIndex, prefix + phone.ClientId + "/" + prompt.QuestionIndex));
        rig.Frames();
    }

    public static Dictionary<int, string?> BonusOptions(PunchlineDevice phone, PunchlineEventsEnum type)
    {
        Assert.True(phone.Updates(type)[^1].FromJson(out PunchlineBonusRoundVoteOptionsPayload options));
        return options.VoteOptions.ToDictionary();
    }

    /// <summary>Subscribes on the host to one of the controller's static events and collects what it carries.</summary>
    public static List<T> Collect<T>(DededuzazRig rig, Action<Action<T>> subscribe)
    {
        var seen = new List<T>();
        rig.Host.Run(() => subscribe(seen.Add));
        return seen;
    }
}
