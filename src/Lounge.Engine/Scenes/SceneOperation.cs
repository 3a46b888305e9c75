namespace Lounge.Engine.Scenes;

/// <summary>A scene load or unload under way; progress moves over frames and ends at 1.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, LoadSceneMode mode, bool unload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; internal set; }
    public bool IsUnload { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>The scene loaded (or unloaded).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>While false, a load stops at 0.9 and waits before it replaces anything.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int FramesElapsed { get; set; }

    /// <summary>Load work done, in frames at Normal priority.</summary>
    internal double Work { get; set; }

    /// <summary>A stepped build under way: its remaining slices.</summary>
    internal IEnumerator<float>? Build { get; set; }

    /// <summary>A stepped build has made all its objects; the scene waits for its activation.</summary>
    internal bool Built { get; set; }

    /// <summary>Raised once when the operation ends; a handler added after the end runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
