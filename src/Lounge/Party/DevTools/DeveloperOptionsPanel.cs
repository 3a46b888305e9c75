using System.ComponentModel;
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.Platform.DebugPanel;
using Lounge.UI.Helpers;

namespace Lounge.Party.DevTools;

/// <summary>
/// The debug panel drawn on screen in development builds: every options page of the panel's registry, by category,
/// with each option's value, switches and numbers changeable and actions runnable. Closed at start (screenshots stay
/// clean); <see cref="ToggleKey"/> opens and closes it, and in a release build does nothing. Opening and closing it
/// is the panel's visibility that the pages follow.
/// </summary>
public sealed partial class DeveloperOptionsPanel : SingletonBehaviour<DeveloperOptionsPanel>
{
    public const Key ToggleKey = Key.F9;
    public const string OpenedLog = "[DeveloperOptionsPanel] Opened: {0} options of {1} pages.";
    public const string ClosedLog = "[DeveloperOptionsPanel] Closed.";

    /// <summary>Values that change on their own (identifiers after a login, the chosen player) are read again this often, in real seconds.</summary>
    public const float RefreshSeconds = 0.25f;

    /// <summary>Tests set the build kind; otherwise it follows the compilation.</summary>
    internal bool? _isDevelopmentBuild;

    private readonly List<OptionRow> _rows = [];
    private readonly List<INotifyPropertyChanged> _watched = [];
    private GameObject? _view;
    private object[] _pages = [];
    private double _nextRefresh;
    private bool _dirty;

    public bool IsDevelopmentBuild => _isDevelopmentBuild ?? DebugScreen.IsDevelopmentBuildDefault;

    public bool IsOpen => _view is not null;

    /// <summary>The rows shown, in order (empty while closed).</summary>
    internal IReadOnlyList<OptionRow> Rows => _rows;

    /// <summary>The panel's drawn rows: the option, its value's text and, for a switch, its button's label.</summary>
    internal sealed record OptionRow(DebugOption Option, Text? Value, LocalizedLabel? SwitchLabel);

    protected override void Update()
    {
        if (!IsDevelopmentBuild) return;
        if (Runtime.Input.WasKeyPressed(ToggleKey))
        {
            if (IsOpen) Close();
            else Open();
            return;
        }
        if (!IsOpen) return;
        // A page registered while open (the developer status turned on again) is drawn too.
        if (!_pages.SequenceEqual(DebugPanelDevice.Containers)) Show();
        else if (_dirty || Time.RealtimeSinceStartup >= _nextRefresh) Refresh();
    }

    /// <summary>Shows the panel (a development build only).</summary>
    public void Open()
    {
        if (!IsDevelopmentBuild || IsOpen) return;
        DebugPanelDevice.Show();
        Show();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Clear();
        DebugPanelDevice.Hide();
        Log.Info(ClosedLog);
    }

    /// <summary>Draws the registry's pages as they are now, in place of what was drawn.</summary>
    private void Show()
    {
        Clear();
        _pages = [.. DebugPanelDevice.Containers];
        _view = BuildView(_pages);
        foreach (var page in _pages)
        {
            if (page is not INotifyPropertyChanged notifying) continue;
            notifying.PropertyChanged += OnPagePropertyChanged;
            _watched.Add(notifying);
        }
        Refresh();
        Log.Info(OpenedLog, _rows.Count, _pages.Length);
    }

    private void Clear()
    {
        foreach (var page in _watched) page.PropertyChanged -= OnPagePropertyChanged;
        _watched.Clear();
        _rows.Clear();
        _pages = [];
        if (_view is not null) Destroy(_view);
        _view = null;
    }

    protected override void OnDestroy()
    {
        if (IsOpen && !Runtime.IsQuitting) Close();
        base.OnDestroy();
    }

    private void OnPagePropertyChanged(object? sender, PropertyChangedEventArgs e) => _dirty = true;

    /// <summary>Reads every row's value again.</summary>
    internal void Refresh()
    {
        _dirty = false;
        _nextRefresh = Time.RealtimeSinceStartup + RefreshSeconds;
        foreach (var row in _rows)
        {
            var value = row.Option.Value;
            if (row.SwitchLabel is { } label) label.SetTerm(value is true ? OnTerm : OffTerm);
            if (row.Value is { } text) text.Content = value switch
            {
                null => "",
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        }
    }

    private void Toggle(DebugOption option)
    {
        option.Set(option.Value is not true);
        Refresh();
    }

    private void Step(DebugOption option, int by)
    {
        option.Set(Convert.ToInt32(option.Value, CultureInfo.InvariantCulture) + by);
        Refresh();
    }

    private void Run(DebugOption option)
    {
        option.Invoke();
        Refresh();
    }
}
