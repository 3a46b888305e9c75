using System.Globalization;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Helpers;

/// <summary>
/// Shows a term of the localisation front on the text of its object, formatted with its arguments, and shows it
/// again whenever the language changes. Every fixed text of the screens goes through one.
/// </summary>
public sealed class LocalizedLabel : ZelkBehaviour
{
    private string _term = "";
    private object[] _arguments = [];
    private LocalizationController? _front;

    public string Term => _term;

    /// <summary>Sets the term and its format arguments and shows it at once.</summary>
    public void SetTerm(string term, params object[] arguments)
    {
        _term = term;
        _arguments = arguments;
        Refresh();
    }

    /// <summary>The term's text in the current language, formatted; a text whose placeholders do not fit stays as it is.</summary>
    public string Translated()
    {
        var text = LocalizationUtils.Translate(_term);
        if (_arguments.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, _arguments);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public void Refresh()
    {
        if (_term.Length == 0) return;
        var text = GetComponent<Text>();
        if (text is not null) text.Content = Translated();
    }

    protected override void OnEnable()
    {
        _front = LocalizationController.DoesInstanceExist();
        if (_front is not null) _front.EvtLanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_front is not null) _front.EvtLanguageChanged -= OnLanguageChanged;
        _front = null;
    }

    private void OnLanguageChanged(LocalizationController controller) => Refresh();
}
