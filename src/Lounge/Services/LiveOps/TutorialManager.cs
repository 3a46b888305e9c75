using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;

namespace Lounge.Services.LiveOps;

/// <summary>
/// Which tutorials the user has completed, by key, kept in the device store as a JSON array under
/// "Tutorials_Complete"; every change is written at once. The stored set is read back at initialisation.
/// </summary>
public sealed class TutorialManager : AbstractManager
{
    public const string PlayerPrefsKey = "Tutorials_Complete";
    public const string UnreadableWarning = "[TutorialManager] The stored completed tutorials could not be read ({0}); starting with none.";

    /// <summary>More keys than this are not stored (the entry stays a small text).</summary>
    public const int MaxTutorials = 256;

    private readonly HashSet<string> _visitedTutorials = new(StringComparer.Ordinal);

    public event Action? EvtShowTutorialsAgain;

    public IReadOnlyCollection<string> CompletedTutorials => _visitedTutorials;

    public override void InitManager(ManagerController controller)
    {
        base.InitManager(controller);
        _visitedTutorials.Clear();
        var stored = PlayerPrefs.GetString(PlayerPrefsKey, "");
        if (stored.Length == 0) return;
        try
        {
            foreach (var key in JsonSerializer.Deserialize<string[]>(stored) ?? [])
                if (!string.IsNullOrEmpty(key) && _visitedTutorials.Count < MaxTutorials) _visitedTutorials.Add(key);
        }
        catch (JsonException e)
        {
            Log.Warning(UnreadableWarning, e.Message);
        }
    }

    public bool IsTutorialComplete(string tutorialKey) => _visitedTutorials.Contains(tutorialKey);

    public void MarkTutorialAsComplete(string tutorialKey)
    {
        if (_visitedTutorials.Contains(tutorialKey) || _visitedTutorials.Count >= MaxTutorials) return;
        _visitedTutorials.Add(tutorialKey);
        Save();
    }

    public void ResetTutorial(string tutorialKey)
    {
        _visitedTutorials.Remove(tutorialKey);
        Save();
    }

    public void ShowTutorialsAgain() => EvtShowTutorialsAgain?.Invoke();

    private void Save()
    {
        PlayerPrefs.SetString(PlayerPrefsKey, JsonSerializer.Serialize(_visitedTutorials));
        ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
    }
}
