using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Party.Configuration;
using Lounge.UI.Screens;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The games a device's start-up knows: each game's module (<c>XxxGame.Register</c>) names here its host scenes, its
/// phone screens' templates and the configuration types its catalogue files name as "$type". The start-up of each
/// device fills a registry and hands its contents to the device's scenes, screen templates and asset reading.
/// </summary>
public sealed class GameRegistry
{
    public const string DuplicateConfigurationError = "The configuration type name \"{0}\" is registered for {1} already.";

    private readonly List<(string Name, Action Build)> _scenes = [];
    private readonly List<(string Name, Func<IEnumerable<float>> Build)> _steppedScenes = [];
    private readonly List<(string Key, Action<GameObject> Build)> _phoneScreens = [];
    private readonly List<JsonDerivedType> _configurations = [];

    /// <summary>The catalogue's configuration types, each with the "$type" name its files give.</summary>
    public IReadOnlyList<JsonDerivedType> Configurations => _configurations;

    /// <summary>A host scene loaded by name: the builder makes its objects in the current device.</summary>
    public void AddScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes.Add((name, build));
    }

    /// <summary>A host scene built over frames: each step of the sequence is one frame's slice (see <see cref="SceneManager.RegisterStepped"/>).</summary>
    public void AddSteppedScene(string name, Func<IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _steppedScenes.Add((name, build));
    }

    /// <summary>A phone screen's template under its blueprint key: the builder fills the template's inactive root.</summary>
    public void AddPhoneScreen(string blueprintKey, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(blueprintKey);
        ArgumentNullException.ThrowIfNull(build);
        _phoneScreens.Add((blueprintKey, build));
    }

    /// <summary>A configuration type, read from the catalogue files whose "$type" is <paramref name="typeName"/>.</summary>
    public void AddConfiguration<T>(string typeName) where T : MiniGameConfigurationSO
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        foreach (var known in _configurations)
            if ((string)known.TypeDiscriminator! == typeName)
                throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, DuplicateConfigurationError, typeName, known.DerivedType.Name));
        _configurations.Add(new JsonDerivedType(typeof(T), typeName));
    }

    /// <summary>Registers the host scenes' builders on the device's scenes and the phone screens' templates on the current device.</summary>
    public void RegisterScenes(SceneManager scenes) => RegisterScenes(scenes, inEveryScene: null);

    /// <summary>
    /// As <see cref="RegisterScenes(SceneManager)"/>; <paramref name="inEveryScene"/> adds what every game's host scene
    /// holds, after the game's own objects, under roots it may leave inactive: they wake with the scene.
    /// </summary>
    public void RegisterScenes(SceneManager scenes, Action? inEveryScene)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var (name, build) in _scenes)
            scenes.Register(name, scene =>
            {
                build();
                var before = scene.RootObjects.Count;
                inEveryScene?.Invoke();
                foreach (var root in scene.RootObjects.Skip(before).ToArray()) root.SetActive(true);
            });
        foreach (var (name, build) in _steppedScenes)
            scenes.RegisterStepped(name, _ => WithEveryScene(build(), inEveryScene));
        foreach (var (key, build) in _phoneScreens) ScreenBlueprints.Register(key, build);
    }

    private static IEnumerable<float> WithEveryScene(IEnumerable<float> slices, Action? inEveryScene)
    {
        foreach (var share in slices) yield return share;
        inEveryScene?.Invoke();
    }

    /// <summary>
    /// A contract modifier that reads a <see cref="MiniGameConfigurationSO"/> as the type its "$type" names, among the
    /// configuration types registered so far (later ones are not seen: options keep the contracts they made).
    /// </summary>
    public Action<JsonTypeInfo> ConfigurationPolymorphism()
    {
        var derived = _configurations.ToArray();
        return info =>
        {
            if (info.Type != typeof(MiniGameConfigurationSO)) return;
            info.PolymorphismOptions = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = MiniGameConfigurationSO.TypeProperty,
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
            };
            foreach (var type in derived) info.PolymorphismOptions.DerivedTypes.Add(type);
        };
    }
}
