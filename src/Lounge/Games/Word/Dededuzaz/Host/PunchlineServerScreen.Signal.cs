using Lounge.Engine;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class PunchlineServerScreen
{
    private static readonly DeviceEvent<Action> s_onMidRoundAnimationEnd = new();

    /// <summary>Raised by the host screens at the end of a phase's opening and of every result presentation.</summary>
    public static event Action OnMidRoundAnimationEnd
    {
        add => s_onMidRoundAnimationEnd.Add(value);
        remove => s_onMidRoundAnimationEnd.Remove(value);
    }

    public static void NotifyMidRoundAnimationEnded() => s_onMidRoundAnimationEnd.Handler?.Invoke();
}
