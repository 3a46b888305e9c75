/*
 * Keeps the marks drawn on the arena ground in one ShaderPropertyManager over the ground material.
 * Until ResetArenaGroundShader has made that manager, adding or removing a shape does nothing and
 * the animated calls return null. UpdateArenaGround, run at the end of the controller's Update,
 * pushes the changed arrays.
 */
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.Sumo.Marks;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoMGC
{
    private ShaderPropertyManager? _arenaGroundShaderPropertyManager;

    /// <summary>The arena ground's mark arrays.</summary>
    public ShaderPropertyManager? ArenaGroundShaderPropertyManager => _arenaGroundShaderPropertyManager;

    public void AddArenaGroundShape<T>(T shape) where T : IShaderShape => _arenaGroundShaderPropertyManager?.Add(shape);

    public void RemoveArenaGroundShape<T>(T shape) where T : IShaderShape => _arenaGroundShaderPropertyManager?.Remove(shape);

    public Tween? AddArenaGroundAnimated<T>(T shape, float duration, float delay) where T : IShaderShapeAnimated =>
        _arenaGroundShaderPropertyManager?.AddAnimated(shape, duration, delay);

    public Tween? RemoveArenaGroundAnimated<T>(T shape, float duration, float delay) where T : IShaderShapeAnimated =>
        _arenaGroundShaderPropertyManager?.RemoveAnimated(shape, duration, delay);

    /// <summary>Makes the arena ground's mark arrays once: rays first, then points.</summary>
    private void ResetArenaGroundShader()
    {
        // A repeated call keeps the manager and the marks it already holds. Without a ground
        // material the field stays null, so a later call can still make it.
        if (_arenaGroundShaderPropertyManager is not null || _arenaGroundMaterial is null) return;
        _arenaGroundShaderPropertyManager = new ShaderPropertyManager(_arenaGroundMaterial);
        _arenaGroundShaderPropertyManager.Configure<ArenaRay>();
        _arenaGroundShaderPropertyManager.Configure<ArenaPoint>();
    }

    /// <summary>Pushes the ground's changed mark arrays.</summary>
    private void UpdateArenaGround() => _arenaGroundShaderPropertyManager?.Update();
}
