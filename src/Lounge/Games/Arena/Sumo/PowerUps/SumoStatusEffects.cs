using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;

namespace Lounge.Games.Arena.Sumo.PowerUps;

public sealed class SumoFreezePlayerStatusEffectSO : PowerUpStatusEffectSO;

public sealed class SumoGhostPlayerStatusEffectSO : PowerUpStatusEffectSO
{
    /// <summary>The alpha the ball's materials fade to.</summary>
    public float TransparentAlpha { get; init; } = 0.24f;
}

public class SumoScalePlayerStatusEffectSO : PowerUpStatusEffectSO
{
    /// <summary>Percent of the default scale added (50: one and a half times, -50: half).</summary>
    public float TargetScalePercentage { get; init; } = 1f;

    public float AnimationDuration { get; init; } = 1f;

    public float TorqueForceModifierPercentage { get; init; }

    public float DashForceModifierPercentage { get; init; }

    public float MassModifierPercentage { get; init; }
}

/// <summary>
/// A frozen ball can neither steer nor charge or release a dash; it keeps its speed and can be pushed. It is drawn in
/// a shell of pale ice (under its render group, so it grows and shrinks with the ball), shared by copies of the effect.
/// </summary>
public sealed class SumoFreezePlayerStatusEffectBehaviour : BaseStatusEffectBehaviour<SumoFreezePlayerStatusEffectSO>
{
    public const string ShellName = "IceShell";
    public const float ShellScale = 1.08f;
    public const float ShellAlpha = 0.62f;
    public static readonly Color ShellColor = new(0xC8, 0xEE, 0xFF);
    public static readonly Color ShellGlow = new(0x2A, 0x5C, 0x80);

    public override void ApplyStatusEffect()
    {
        base.ApplyStatusEffect();
        if (Player is not SumoScenePlayer ball) return;
        ball.PowerUpBlocksControl = true;
        if (IsAlive(ball.RenderGroup) && Shell(ball.RenderGroup) is null) BuildShell(ball.RenderGroup);
    }

    protected override void EndStatusEffect(bool immediately)
    {
        if (Player is not SumoScenePlayer ball || !IsAlive(ball)) return;
        ball.PowerUpBlocksControl = false;
        if (!IsAlive(ball.RenderGroup) || Shell(ball.RenderGroup) is not { } shell) return;
        // Off the ball at once: a freeze applied again before the frame's end builds a shell of its own.
        shell.GameObject.SetActive(false);
        shell.SetParent(null);
        Destroy(shell.GameObject);
    }

    /// <summary>The ice shell under the render group, while one is shown.</summary>
    public static Transform? Shell(Transform renderGroup)
    {
        foreach (var child in renderGroup.Children)
            if (child.GameObject.Name == ShellName && IsAlive(child.GameObject)) return child;
        return null;
    }

    private static void BuildShell(Transform renderGroup)
    {
        var shell = new GameObject(ShellName);
        shell.Transform.SetParent(renderGroup);
        shell.Transform.LocalPosition = Vector3.Zero;
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(SumoBallBlueprint.BallRadius * ShellScale, 20, 32);
        var ice = new Material(Shader.Find(BuiltinShaders.LitName)!) { Name = ShellName, Color = ShellColor, Transparent = true };
        ice.SetColor(Shader.EmissionColorId, ShellGlow);
        ice.SetFloat(Shader.AlphaId, ShellAlpha);
        renderer.SharedMaterial = ice;
    }
}

/// <summary>
/// A see-through ball with its trigger capsule off. Each of the ball's renderers wears a see-through copy of its own
/// material and gets its own material back at the end (so the ball, its band and its ring keep their colours); the
/// rider's model parts wear a see-through copy of their own look (or the avatar's) the same way.
/// </summary>
public sealed class SumoGhostPlayerStatusEffectBehaviour : BaseStatusEffectBehaviour<SumoGhostPlayerStatusEffectSO>
{
    public const string AlphaProperty = "_Alpha";

    private readonly List<(MeshRenderer Renderer, Material? Own, Material Ghost)> _childRenderers = [];
    private readonly List<(CharacterModel Model, ScenePlayerMaterial? Own, ScenePlayerMaterial Ghost)> _riderModels = [];
    private float _alpha = 1f;

    public override void ApplyStatusEffect()
    {
        base.ApplyStatusEffect();
        if (Player is not SumoScenePlayer ball || StatusEffectSO is not { } asset) return;
        if (IsAlive(ball.PlayerCollider)) ball.PlayerCollider.Enabled = false;
        _childRenderers.Clear();
        if (IsAlive(ball.RenderGroup))
        {
            foreach (var renderer in ball.RenderGroup.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var own = renderer.SharedMaterial;
                if (own is null) continue;
                var ghost = new Material(own) { Transparent = true };
                _childRenderers.Add((renderer, own, ghost));
                renderer.SharedMaterial = ghost;
            }
        }
        _riderModels.Clear();
        if (IsAlive(ball.ModelContainer))
        {
            foreach (var model in ball.ModelContainer.GameObject.GetComponentsInChildren<CharacterModel>(includeInactive: true))
            {
                var own = model.look;
                var ghost = (own ?? ball.PlayerModelMaterial)?.Copy() ?? new ScenePlayerMaterial();
                _riderModels.Add((model, own, ghost));
                model.look = ghost;
            }
        }
        Fade(asset.TransparentAlpha, asset.ShaderAnimationTime, null);
    }

    /// <summary>The current alpha of the see-through materials.</summary>
    public float Alpha => _alpha;

    protected override void EndStatusEffect(bool immediately)
    {
        if (Player is SumoScenePlayer ball && IsAlive(ball.PlayerCollider)) ball.PlayerCollider.Enabled = true;
        Tween.Kill(this);
        if (immediately)
        {
            RestoreMaterials();
            return;
        }
        PostponeDestroy();
        Fade(1f, StatusEffectSO?.ShaderAnimationTime ?? 0f, () =>
        {
            RestoreMaterials();
            DestroyAndUnregister(0);
        });
    }

    protected override void OnDestroy()
    {
        // Gone without its end (the ball went first): the renderers still get their own materials back.
        RestoreMaterials();
        base.OnDestroy();
    }

    private void Fade(float alpha, float seconds, Action? done) =>
        Tween.To(() => _alpha, a =>
        {
            _alpha = a;
            foreach (var (_, _, ghost) in _childRenderers) ghost.SetFloat(AlphaProperty, a);
            foreach (var (_, _, ghost) in _riderModels) ghost.Alpha = a;
        }, alpha, seconds).SetTarget(this).OnComplete(done);

    private void RestoreMaterials()
    {
        foreach (var (renderer, own, ghost) in _childRenderers)
            if (IsAlive(renderer) && ReferenceEquals(renderer.SharedMaterial, ghost)) renderer.SharedMaterial = own;
        _childRenderers.Clear();
        foreach (var (model, own, ghost) in _riderModels)
            if (IsAlive(model) && ReferenceEquals(model.look, ghost)) model.look = own;
        _riderModels.Clear();
    }
}

/// <summary>A bigger or smaller ball: its radius and drawn size animate to the target, its forces and mass change at once.</summary>
public sealed class SumoScalePlayerStatusEffectBehaviour : BaseStatusEffectBehaviour<SumoScalePlayerStatusEffectSO>
{
    public override void ApplyStatusEffect()
    {
        base.ApplyStatusEffect();
        if (Player is not SumoScenePlayer ball || StatusEffectSO is not { } asset) return;
        var scale = ball.DefaultPlayerScale + ball.DefaultPlayerScale * asset.TargetScalePercentage / 100f;
        Animate(ball, scale, scale * ball.DefaultColliderRadius, asset.AnimationDuration, null);
        ball.TorqueForce = ball.TorqueForceBase * (1f + asset.TorqueForceModifierPercentage / 100f);
        ball.DashForce = ball.DashForceBase * (1f + asset.DashForceModifierPercentage / 100f);
        if (IsAlive(ball.Body)) ball.Body.Mass = ball.DefaultPlayerMass * (1f + asset.MassModifierPercentage / 100f);
    }

    protected override void EndStatusEffect(bool immediately)
    {
        if (Player is not SumoScenePlayer ball || !IsAlive(ball)) return;
        PostponeDestroy();
        Tween.Kill(this);
        ball.TorqueForce = ball.TorqueForceBase;
        ball.DashForce = ball.DashForceBase;
        if (IsAlive(ball.Body)) ball.Body.Mass = ball.DefaultPlayerMass;
        Animate(ball, ball.DefaultPlayerScale, ball.DefaultColliderRadius, immediately ? 0f : StatusEffectSO?.AnimationDuration ?? 0f, () => DestroyAndUnregister(0));
    }

    private void Animate(SumoScenePlayer ball, float scale, float radius, float seconds, Action? done)
    {
        Tween.To(() => ball.ColliderRadius, r => ball.ColliderRadius = r, radius, seconds).SetTarget(this);
        if (IsAlive(ball.RenderGroup))
        {
            var group = ball.RenderGroup;
            Tween.To(() => group.LocalScale, s => group.LocalScale = s, new Vector3(scale), seconds).SetTarget(this).OnComplete(done);
        }
        else
        {
            done?.Invoke();
        }
    }
}
