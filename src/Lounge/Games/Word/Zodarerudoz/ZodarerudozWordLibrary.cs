/*
 * Keeps the current word list and the words chosen for the grid's rows and columns in per-device
 * state. Configure copies the list and turns the two id lists into words through Pick; the getters
 * then read those words by grid index. Lookups outside the stored words give an empty text instead
 * of throwing, so screens may ask before anything is configured. Clear returns the state to
 * unconfigured.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>
/// The words of the running game on this device: the whole list and the row and column words drawn from it. The
/// host controller and the phone screens configure it; whoever configures last wins.
/// </summary>
public static class ZodarerudozWordLibrary
{
    public const string AllWordsNullError = "[ZodarerudozWordLibrary.Configure] All words are null";
    public const string RowWordsNullError = "[ZodarerudozWordLibrary.Configure] Row words are null";
    public const string ColumnWordsNullError = "[ZodarerudozWordLibrary.Configure] Column words are null";
    public const string MissingWordWarning = "[ZodarerudozWordLibrary.Configure] Word position {0} is outside the list of {1} words; it shows as an empty word.";

    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    public static IReadOnlyList<string>? AllWords => s_state.Value.AllWords;

    public static IReadOnlyList<string>? RowWords => s_state.Value.RowWords;

    public static IReadOnlyList<string>? ColumnWords => s_state.Value.ColumnWords;

    public static bool IsConfigured => s_state.Value.IsConfigured;

    /// <summary>
    /// Counts the row words only, and is 0 until row words have been set.
    /// </summary>
    public static int GridSize => s_state.Value.RowWords?.Length ?? 0;

    public static void Configure(IReadOnlyList<string>? allWords, IReadOnlyList<short>? rowWordIds, IReadOnlyList<short>? columnWordIds)
    {
        var state = s_state.Value;
        // Copied, so later changes to the caller's list do not reach the state. It is stored
        // before the id lists are checked, so AllWords is updated even when one of them is null.
        state.AllWords = allWords is null ? null : [.. allWords];
        if (allWords is null)
        {
            Log.Error(AllWordsNullError);
            return;
        }
        // Returning here or below keeps the row words, column words and IsConfigured from before
        // the call; Clear is what resets them.
        if (rowWordIds is null)
        {
            Log.Error(RowWordsNullError);
            return;
        }
        if (columnWordIds is null)
        {
            Log.Error(ColumnWordsNullError);
            return;
        }
        state.RowWords = Pick(allWords, rowWordIds);
        state.ColumnWords = Pick(allWords, columnWordIds);
        state.IsConfigured = true;
    }

    // A phone whose list in the host's language is shorter than the host's shows an empty word for the missing ones.
    private static string[] Pick(IReadOnlyList<string> allWords, IReadOnlyList<short> ids)
    {
        // One entry per id, also for missing words, so word positions keep matching grid rows and
        // columns. With 30 words, ids 2 and 40 give the third word and an empty one.
        var words = new string[ids.Count];
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            // The unsigned comparison covers both ends: -1 becomes a huge number and fails just
            // like an id past the end.
            if ((uint)id < (uint)allWords.Count) words[i] = allWords[id];
            else
            {
                Log.Warning(MissingWordWarning, id, allWords.Count);
                words[i] = "";
            }
        }
        return words;
    }

    public static string GetRowWord(int rowIndex) => WordAt(s_state.Value.RowWords, rowIndex);

    public static string GetColumnWord(int columnIndex) => WordAt(s_state.Value.ColumnWords, columnIndex);

    /// <summary>
    /// Handles an unconfigured library and an index outside the grid alike, with an empty text.
    /// </summary>
    private static string WordAt(string[]? words, int index) => words is not null && (uint)index < (uint)words.Length ? words[index] : "";

    public static void Clear()
    {
        var state = s_state.Value;
        state.AllWords = null;
        state.RowWords = null;
        state.ColumnWords = null;
        state.IsConfigured = false;
    }

    private sealed class State
    {
        public string[]? AllWords;
        public string[]? RowWords;
        public string[]? ColumnWords;
        public bool IsConfigured;
    }
}
