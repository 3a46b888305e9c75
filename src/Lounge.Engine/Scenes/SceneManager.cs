using Lounge.Engine.Logging;

namespace Lounge.Engine.Scenes;

/// <summary>
/// The scenes of one device: a registry of code-built scenes by key, loads (single or additive) that take a few
/// frames with progress, unloads, and the active scene. Objects kept alive live in a scene of their own that no
/// single load unloads. A scene registered with a stepped builder is built one slice a frame while the scenes it
/// replaces stay on screen, and comes up in one more frame.
/// </summary>
public sealed class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private readonly DeviceRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _steppedBuilders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly Queue<SceneOperation> _operations = new();
    private Scene? _building;
    private SceneOperation? _prebuild;
    private int _nextHandle = 1;

    internal SceneManager(DeviceRuntime runtime, string initialSceneName)
    {
        _runtime = runtime;
        KeepAliveScene = new Scene(KeepAliveSceneName, _nextHandle++);
        ActiveScene = CreateScene(initialSceneName);
    }

    /// <summary>Frames a load takes at Normal priority before the scene is built (progress rises to 0.9 over them).</summary>
    public int LoadFrames { get; set; } = 3;

    /// <summary>
    /// The background-loading priority: how much of each frame scene loads may take. A load's work is
    /// <see cref="LoadFrames"/> frames at Normal; Highest gives it five times the time per frame, Lowest a fifth (as
    /// time slices of 50, 25, 10, 4 and 2 ms would), so it ends in fewer or more frames.
    /// </summary>
    public ThreadPriority BackgroundLoadingPriority { get; set; } = ThreadPriority.Normal;

    /// <summary>Frames a load takes at the current priority.</summary>
    public int FramesPerLoad
    {
        get
        {
            var sliceMs = BackgroundLoadingPriority switch
            {
                ThreadPriority.Lowest => 2,
                ThreadPriority.BelowNormal => 4,
                ThreadPriority.AboveNormal => 25,
                ThreadPriority.Highest => 50,
                _ => 10,
            };
            return Math.Max(1, (int)Math.Ceiling(Math.Max(1, LoadFrames) * 10.0 / sliceMs));
        }
    }

    public Scene ActiveScene { get; private set; }

    public Scene KeepAliveScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool IsBusy => _operations.Count > 0;

    /// <summary>The load or unload under way (the head of the queue), or null.</summary>
    public SceneOperation? Current => _operations.Count > 0 ? _operations.Peek() : null;

    /// <summary>Slices of stepped builds run so far on this device (one at most per frame).</summary>
    public int BuildSlicesRun { get; private set; }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers the builder of a scene; it creates the scene's objects when the scene loads.</summary>
    public void Register(string key, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        _steppedBuilders.Remove(key);
        _builders[key] = build;
    }

    /// <summary>
    /// Registers a builder that makes the scene over frames: each step of the sequence is one frame's slice of the
    /// build and yields the share built so far (0..1). The builder leaves its roots inactive; once the sequence
    /// ends, a later frame unloads the scenes a single load replaces and activates every root of the new scene.
    /// <see cref="LoadScene"/> runs every slice inside the call.
    /// </summary>
    public void RegisterStepped(string key, Func<Scene, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        _builders.Remove(key);
        _steppedBuilders[key] = build;
    }

    public void RegisterEmpty(string key) => Register(key, static _ => { });

    public bool IsRegistered(string key) => _builders.ContainsKey(key) || _steppedBuilders.ContainsKey(key);

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Creates an empty scene beside those loaded, at once.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) throw new ArgumentException($"Scene \"{scene.Name}\" is not loaded.", nameof(scene));
        if (ReferenceEquals(scene, ActiveScene)) return;
        var previous = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    /// <summary>Starts loading a registered scene; operations run one after another in request order.</summary>
    public SceneOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = TakePrebuild(key, mode) ?? new SceneOperation(key, mode, unload: false);
        _operations.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Starts building a stepped scene ahead of its load: one slice a frame while no operation is under way, its
    /// roots asleep and outside every loaded scene. The next load of the key goes on from there, so a scene that
    /// is sure to come can be built while the device waits on something else. False for a scene that is not stepped
    /// or while another is built ahead.
    /// </summary>
    public bool Prebuild(string key)
    {
        if (!_steppedBuilders.ContainsKey(key) || _prebuild is not null) return false;
        _prebuild = new SceneOperation(key, LoadSceneMode.Single, unload: false);
        return true;
    }

    /// <summary>The scene built ahead for this key, now a load of the mode asked; null when there is none.</summary>
    private SceneOperation? TakePrebuild(string key, LoadSceneMode mode)
    {
        if (_prebuild is not { } ahead || !string.Equals(ahead.SceneName, key, StringComparison.Ordinal)) return null;
        _prebuild = null;
        // A build that failed ahead is tried again by the load.
        if (ahead.IsDone) return null;
        ahead.Mode = mode;
        return ahead;
    }

    /// <summary>Loads a registered scene inside this call.</summary>
    public SceneOperation LoadScene(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = TakePrebuild(key, mode) ?? new SceneOperation(key, mode, unload: false);
        if (_steppedBuilders.ContainsKey(key))
        {
            while (!op.IsDone && (op.Build is not null || !op.Built)) Slice(op);
            if (!op.IsDone) Activate(op);
        }
        else Complete(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name, LoadSceneMode.Additive, unload: true) { Scene = scene };
        _operations.Enqueue(op);
        return op;
    }

    internal void MoveToKeepAlive(GameObject root)
    {
        if (ReferenceEquals(root.SceneField, KeepAliveScene)) return;
        root.SceneField?.RemoveRoot(root);
        root.SceneField = KeepAliveScene;
        KeepAliveScene.AddRoot(root);
    }

    /// <summary>Advances the operation at the head of the queue by one frame.</summary>
    internal void Process()
    {
        if (_operations.Count == 0)
        {
            if (_prebuild is { Built: false, IsDone: false } ahead) Slice(ahead);
            return;
        }
        var op = _operations.Peek();
        if (!op.IsUnload && _steppedBuilders.ContainsKey(op.SceneName))
        {
            ProcessStepped(op);
            return;
        }
        // Work done so far, in Normal-priority frames: a change of priority during a load takes effect at once.
        op.Work += (double)Math.Max(1, LoadFrames) / FramesPerLoad;
        op.FramesElapsed++;
        var frames = Math.Max(1, LoadFrames);
        op.Progress = Math.Min(0.9f, (float)(0.9 * op.Work / frames));
        if (op.Work < frames - 1e-9 || (!op.IsUnload && !op.AllowSceneActivation)) return;
        _operations.Dequeue();
        Complete(op);
    }

    private void Complete(SceneOperation op)
    {
        if (op.IsUnload)
        {
            var scene = op.Scene!;
            if (!scene.IsLoaded || !_loaded.Contains(scene)) { op.Finish($"Scene \"{scene.Name}\" is not loaded."); return; }
            if (_loaded.Count == 1) { op.Finish("The last loaded scene cannot be unloaded."); return; }
            Unload(scene);
            op.Finish(null);
            return;
        }

        if (!_builders.TryGetValue(op.SceneName, out var build))
        {
            var error = $"Scene \"{op.SceneName}\" is not registered.";
            Log.Error("[SceneManager] " + error);
            op.Finish(error);
            return;
        }
        if (op.Mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray()) Unload(old, keepActive: true);

        var created = CreateScene(op.SceneName);
        op.Scene = created;
        var previousBuilding = _building;
        _building = created;
        try
        {
            build(created);
        }
        catch (Exception e)
        {
            Log.Exception($"[SceneManager] Building scene \"{op.SceneName}\" failed: {e.Message}", e);
            _building = previousBuilding;
            foreach (var root in created.RootObjects.ToArray()) _runtime.Objects.DestroyNow(root);
            _loaded.Remove(created);
            created.IsLoaded = false;
            if (_loaded.Count == 0) ActiveScene = CreateScene("Untitled");
            op.Finish($"Scene \"{op.SceneName}\" failed to build: {e.Message}");
            return;
        }
        _building = previousBuilding;
        if (op.Mode == LoadSceneMode.Single || !ActiveScene.IsLoaded) SetActiveAfterLoad(created);
        SceneLoaded?.Invoke(created, op.Mode);
        op.Finish(null);
    }

    /// <summary>One frame of a stepped load: the next slice, or, once built and allowed, the scene's activation.</summary>
    private void ProcessStepped(SceneOperation op)
    {
        op.FramesElapsed++;
        if (!op.Built)
        {
            Slice(op);
            if (op.IsDone) _operations.Dequeue();
            return;
        }
        if (!op.AllowSceneActivation) return;
        _operations.Dequeue();
        Activate(op);
    }

    /// <summary>Runs the next slice of the operation's build into its scene, which is not yet among those loaded.</summary>
    private void Slice(SceneOperation op)
    {
        if (op.Build is null)
        {
            op.Scene = new Scene(op.SceneName, _nextHandle++);
            op.Build = _steppedBuilders[op.SceneName](op.Scene).GetEnumerator();
        }
        var previousBuilding = _building;
        _building = op.Scene;
        try
        {
            BuildSlicesRun++;
            var more = op.Build.MoveNext();
            // A root made active (a helper's object) sleeps with the others until the scene comes up.
            foreach (var root in op.Scene!.RootObjects)
                if (root.ActiveSelf) root.SetActive(false);
            if (more)
            {
                op.Progress = Math.Clamp(op.Build.Current, 0f, 1f) * 0.9f;
                return;
            }
            op.Build.Dispose();
            op.Build = null;
            op.Built = true;
            op.Progress = 0.9f;
        }
        catch (Exception e)
        {
            Log.Exception($"[SceneManager] Building scene \"{op.SceneName}\" failed: {e.Message}", e);
            op.Build = null;
            foreach (var root in op.Scene!.RootObjects.ToArray()) _runtime.Objects.DestroyNow(root);
            op.Scene.IsLoaded = false;
            op.Finish($"Scene \"{op.SceneName}\" failed to build: {e.Message}");
        }
        finally
        {
            _building = previousBuilding;
        }
    }

    /// <summary>Puts a built scene in place: the scenes a single load replaces go, then its roots wake.</summary>
    private void Activate(SceneOperation op)
    {
        var created = op.Scene!;
        if (op.Mode == LoadSceneMode.Single)
            foreach (var old in _loaded.ToArray()) Unload(old, keepActive: true);
        _loaded.Add(created);
        var previousBuilding = _building;
        _building = created;
        try
        {
            foreach (var root in created.RootObjects.ToArray())
                if (!root.IsDestroyed) root.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Exception($"[SceneManager] Activating scene \"{op.SceneName}\" failed: {e.Message}", e);
        }
        finally
        {
            _building = previousBuilding;
        }
        if (op.Mode == LoadSceneMode.Single || !ActiveScene.IsLoaded) SetActiveAfterLoad(created);
        SceneLoaded?.Invoke(created, op.Mode);
        op.Finish(null);
    }

    private void SetActiveAfterLoad(Scene scene)
    {
        var previous = ActiveScene;
        ActiveScene = scene;
        if (!ReferenceEquals(previous, scene)) ActiveSceneChanged?.Invoke(previous, scene);
    }

    private void Unload(Scene scene, bool keepActive = false)
    {
        foreach (var root in scene.RootObjects.ToArray()) _runtime.Objects.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (!keepActive && ReferenceEquals(scene, ActiveScene) && _loaded.Count > 0) SetActiveAfterLoad(_loaded[0]);
        SceneUnloaded?.Invoke(scene);
    }
}
