/*
 * Supplies the test doubles and the one-device setup that the power-up tests share. PowerUpRig
 * builds a message queue and a TestPowerUpController, and Avatar adds objects carrying a holder, a
 * launcher and an EffectTarget. Activating a power-up makes the controller choose a skill; a
 * status effect skill leads to a TestEffect, which records its work on the EffectTarget of the
 * same object. Scene access goes through Run, and the harness has to be advanced for frames and
 * timers to pass.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.PowerUps;

/// <summary>The change a test effect makes on its avatar, and how often it was made and undone.</summary>
internal sealed class EffectTarget : Behaviour
{
    /// <summary>
    /// One flag shared by all test effects on the avatar: the first to end clears it even if
    /// another still runs. Use the counters when effects overlap.
    /// </summary>
    public bool Changed;
    public int Applies;
    public int EndSteps;
    public readonly List<MeshRenderer> Renderers = [];
}

internal sealed class TestEffectSO : PowerUpStatusEffectSO;

internal sealed class OtherEffectSO : PowerUpStatusEffectSO;

/// <summary>An effect whose change is a flag on the avatar's <see cref="EffectTarget"/>.</summary>
internal sealed class TestEffect : BaseStatusEffectBehaviour<TestEffectSO>
{
    public override void ApplyStatusEffect()
    {
        base.ApplyStatusEffect();
        // The effect and its target sit on the same object, so an avatar without an EffectTarget
        // would fail here with a null reference.
        var target = GetComponent<EffectTarget>()!;
        target.Changed = true;
        target.Applies++;
    }

    protected override void EndStatusEffect(bool immediately)
    {
        var target = GetComponent<EffectTarget>()!;
        target.Changed = false;
        target.EndSteps++;
    }

    protected override IEnumerable<MeshRenderer> ShaderAnimationRenderers() => GetComponent<EffectTarget>()!.Renderers;
}

/// <summary>A shot that stands still; tests report its touches.</summary>
internal sealed class TestShot : BaseProjectileBehaviour
{
    public bool ClosingShown;

    /// <summary>
    /// Sets a flag in place of an animation, so a test can see that the closing step was reached.
    /// </summary>
    protected override void TriggerDestroyAnimation() => ClosingShown = true;
}

/// <summary>Launches from its object's position, facing its rotation.</summary>
internal sealed class TestLauncher : Behaviour, IPowerUpProjectileLaunchHandler
{
    /// <summary>
    /// One unit above the object, so a launch from (-2, 0, 1) starts at (-2, 1, 1) and tests can
    /// tell it from the avatar's own position.
    /// </summary>
    public Vector3 GetProjectileLaunchPosition(PowerUpProjectileSO projectile) => Transform.Position + Vector3.UnitY;

    public Quaternion GetProjectileLaunchRotation(PowerUpProjectileSO projectile) => Transform.LocalRotation;

    /// <summary>
    /// Without rotation this is (0, 0, 1); turning the object turns the direction with it.
    /// </summary>
    public Vector3 GetProjectileLaunchDirection(PowerUpProjectileSO projectile) => Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);

    public Vector3 GetProjectileLaunchPositionUsingDirection(PowerUpProjectileSO projectile, Vector3 direction) => Transform.Position + direction;
}

/// <summary>The test game's factories: status effect and projectile skills, <see cref="TestEffect"/> for <see cref="TestEffectSO"/>.</summary>
internal sealed class TestPowerUpController : BasePowerUpController
{
    /// <summary>
    /// Kinds without an arm throw, which lets tests check how an activation copes with a failing
    /// factory.
    /// </summary>
    public override IPowerUpSkill GetPowerUp(PowerUpSkillSO powerUp) => powerUp.PowerUpSkillType switch
    {
        PowerUpSkillType.StatusEffect => new StatusEffectSkill(powerUp.StatusEffectSO),
        PowerUpSkillType.Projectile => new ProjectileSkill(powerUp.ProjectileSO),
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp), powerUp.PowerUpSkillType, "no skill for this kind"),
    };

    /// <summary>
    /// Null means no behaviour exists for the asset; the caller is expected to log that and attach
    /// nothing.
    /// </summary>
    public override Type? GetStatusEffectType(PowerUpStatusEffectSO statusEffect) => statusEffect is TestEffectSO ? typeof(TestEffect) : null;
}

/// <summary>One host device with the game-message queue, a power-up controller and avatars, on the manual clock.</summary>
internal sealed class PowerUpRig : IDisposable
{
    public PowerUpRig()
    {
        // The fixed seed keeps random draws the same from run to run.
        Harness = new DeviceHarness(seed: 7);
        Device = Harness.AddHost();
        (Queue, Controller) = Device.Run(() =>
        {
            var queue = new GameObject("queue").AddComponent<MessageController>();
            var controller = new GameObject("powerups").AddComponent<TestPowerUpController>();
            return (queue, controller);
        });
        // One frame passes before the test body starts, so it meets a queue and controller that
        // have already been through an update.
        Harness.Frame();
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public MessageController Queue { get; }
    public TestPowerUpController Controller { get; }

    /// <summary>An avatar with a power-up holder, a launcher and the test effect's target.</summary>
    public PowerUpPlayerBehaviour Avatar(string name = "ball")
    {
        var holder = Device.Run(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<ScenePlayerBehaviour>();
            go.AddComponent<EffectTarget>();
            go.AddComponent<TestLauncher>();
            // Added last, so the launcher and the effect target are already on the object when the
            // holder arrives.
            return go.AddComponent<PowerUpPlayerBehaviour>();
        });
        Harness.Frame();
        return holder;
    }

    public T Run<T>(Func<T> func) => Device.Run(func);

    public void Run(Action action) => Device.Run(action);

    public static EffectTarget Target(PowerUpPlayerBehaviour holder) => holder.GetComponent<EffectTarget>()!;

    /// <summary>
    /// Destroyed components are filtered out, so an effect that has ended is not counted even if
    /// the object still lists it.
    /// </summary>
    public int EffectComponents(PowerUpPlayerBehaviour holder) => Run(() => holder.GameObject.GetComponents<TestEffect>().Count(e => !e.IsDestroyed));

    /// <summary>
    /// The defaults give a power-up that waits for a press and is used up by it.
    /// </summary>
    public static PowerUpSkillSO EffectPowerUp(TestEffectSO effect, bool autoActivate = false, bool singleUse = true) => new()
    {
        Name = "effect",
        PowerUpSkillType = PowerUpSkillType.StatusEffect,
        StatusEffectSO = effect,
        AutoActivate = autoActivate,
        SingleUse = singleUse,
    };

    public static TestEffectSO Timed(float seconds) => new() { UseDeactivationTimer = true, DeactivationTimeSeconds = seconds };

    /// <summary>A shot blueprint, kept inactive so it never runs itself.</summary>
    public TestShot ShotBlueprint() => Run(() =>
    {
        var go = new GameObject("shot blueprint");
        // Deactivated before the component is added, so the component is never on an active
        // object.
        go.SetActive(false);
        return go.AddComponent<TestShot>();
    });

    public BaseProjectileWindupBehaviour WindupBlueprint() => Run(() =>
    {
        var go = new GameObject("windup blueprint");
        go.SetActive(false);
        return go.AddComponent<BaseProjectileWindupBehaviour>();
    });

    public void Dispose() => Harness.Dispose();
}
