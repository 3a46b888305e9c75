/*
 * Turns the JSON text of the power-up list into the skill assets that the controller hands out.
 * Parse walks the entries in order, and PowerUp builds one asset from each, reading the effect
 * first and then, when the entry has one, the shot that carries that effect. The small readers at
 * the end check the kind and range of a field, so a bad value stops the parse with an exception
 * and no partial list comes back. No state is kept between calls: the shot blueprints and the
 * bomb's blast come in as arguments.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>The blueprints of one kind of shot: the shot, and the windup before it when it has one.</summary>
public sealed record SumoShotBlueprints(BaseProjectileBehaviour Shot, BaseProjectileWindupBehaviour? Windup);

/// <summary>
/// Reads Sumo's power-up list: <c>{"powerUps":[{"type":"Enlarge","name":…,"icon":…,"singleUse":…,"autoActivate":…,
/// "effect":{"kind":"scale",…}}]}</c>. Anything unknown, missing or out of range throws <see cref="FormatException"/>.
/// Sounds are named by <see cref="SumoSounds"/>: an effect's "sound", a shot's "launchSound" and "windupSound", the
/// bomb's "tickSounds" and "tockSounds"; each is optional.
/// </summary>
public static class SumoPowerUpList
{
    /// <summary>
    /// Upper limit in seconds, itself allowed, for a shot's life, an effect's duration and
    /// animation time, and the bomb's countdown.
    /// </summary>
    public const float MaxSeconds = 120f;
    /// <summary>
    /// Top of the scale effect's four percentages, whose floor is -90. The behaviour multiplies by
    /// 1 + p/100, so -90 gives a factor of 0.1 and 400 gives 5; the factor cannot reach zero or
    /// turn negative.
    /// </summary>
    public const float MaxPercentage = 400f;
    public const int MaxSounds = 8;

    /// <param name="explosion">The sticky bomb's blast visual, or none.</param>
    public static List<SumoPowerUpSkillSO> Parse(string text, Func<string, SumoShotBlueprints?> shots, GameObject? explosion = null)
    {
        // Checked up front, because a list without shots would never call the delegate and would
        // hide the mistake.
        ArgumentNullException.ThrowIfNull(shots);
        // Malformed text, or nesting deeper than 8, throws JsonException rather than
        // FormatException, so a caller has to catch both. A bomb's tick sounds sit at depth 5:
        // root, list, entry, effect, array. The document is disposed on return, so the assets may
        // hold only values read out of it, not a JsonElement.
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("powerUps", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("it has no \"powerUps\" list");
        // Exactly the maximum passes, and an empty list gives an empty result.
        if (list.GetArrayLength() > SumoPowerUpController.MaxPowerUps) throw new FormatException($"it lists more than {SumoPowerUpController.MaxPowerUps} power-ups");
        var result = new List<SumoPowerUpSkillSO>();
        // List order is kept and a type may appear twice; the controller's lookup by type then
        // returns the earlier entry.
        foreach (var entry in list.EnumerateArray()) result.Add(PowerUp(entry, shots, explosion));
        return result;
    }

    private static SumoPowerUpSkillSO PowerUp(JsonElement entry, Func<string, SumoShotBlueprints?> shots, GameObject? explosion)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, which the
        // controller does not catch, so the kind is tested before any field is read.
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException("an entry is not an object");
        var typeName = Text(entry, "type");
        // By name only: a number would pass the enum's own parse.
        if (!Enum.GetNames<SumoPowerUpType>().Contains(typeName) || Enum.Parse<SumoPowerUpType>(typeName) is not (not SumoPowerUpType.None and var type))
            throw new FormatException($"unknown power-up type \"{typeName}\"");
        // Required even for a shot, since the effect is what the shot passes on.
        var effect = entry.TryGetProperty("effect", out var e) ? Effect(e, typeName, explosion) : throw new FormatException($"{typeName} has no effect");
        // The presence of this field alone decides between a projectile and a status effect. An
        // explicit null counts as present and is refused in Shot.
        var shot = entry.TryGetProperty("shot", out var s) ? Shot(s, typeName, effect, shots) : null;
        // Just one of StatusEffectSO and ProjectileSO is set, matching PowerUpSkillType, which the
        // controller switches on to pick the skill. With a shot, the effect is reached through the
        // projectile.
        return new SumoPowerUpSkillSO
        {
            Type = type,
            Name = Text(entry, "name"),
            IconAddress = Text(entry, "icon"),
            SingleUse = Flag(entry, "singleUse", true),
            // A shot never fires on pick-up.
            AutoActivate = shot is null && Flag(entry, "autoActivate", false),
            PowerUpSkillType = shot is null ? PowerUpSkillType.StatusEffect : PowerUpSkillType.Projectile,
            StatusEffectSO = shot is null ? effect : null,
            ProjectileSO = shot,
        };
    }

    private static PowerUpProjectileSO Shot(JsonElement shot, string owner, PowerUpStatusEffectSO effect, Func<string, SumoShotBlueprints?> shots)
    {
        if (shot.ValueKind != JsonValueKind.Object) throw new FormatException($"the shot of {owner} is not an object");
        var kind = Text(shot, "kind");
        var blueprint = shots(kind) ?? throw new FormatException($"unknown shot kind \"{kind}\" for {owner}");
        // The blueprint, not the JSON, decides whether there is a windup. Without one,
        // "windupTime" and "windupSound" are not read; with one, "windupTime" becomes mandatory.
        var windup = blueprint.Windup is not null;
        return new PowerUpProjectileSO
        {
            Name = owner,
            ProjectileBehaviour = blueprint.Shot,
            HasWindup = windup,
            WindupBehaviour = blueprint.Windup,
            WindupTime = windup ? Number(shot, "windupTime", 0f, 5f) : 0f,
            StatusEffectSO = effect,
            UseDeactivationTimer = true,
            DeactivationTimeSeconds = Number(shot, "life", 0.1f, MaxSeconds),
            VelocityMultiplier = Number(shot, "speed", 0f, 100f),
            RotationMultiplier = Number(shot, "spin", -100f, 100f),
            WaitAfterDestroy = Number(shot, "waitAfterDestroy", 0f, 10f),
            ColliderHitTag = shot.TryGetProperty("tag", out _) ? Text(shot, "tag") : "",
            SingleTarget = Flag(shot, "singleTarget", true),
            LaunchAudio = Sound(shot, "launchSound"),
            WindupAudio = windup ? Sound(shot, "windupSound") : null,
        };
    }

    private static PowerUpStatusEffectSO Effect(JsonElement effect, string owner, GameObject? explosion)
    {
        if (effect.ValueKind != JsonValueKind.Object) throw new FormatException($"the effect of {owner} is not an object");
        var kind = Text(effect, "kind");
        // Duration and animation time are read before the kind is looked at, so every effect must
        // state both, even the sticky bomb, which uses neither.
        var duration = Number(effect, "duration", 0f, MaxSeconds);
        var fade = Number(effect, "animationTime", 0f, MaxSeconds);
        var sound = Sound(effect, "sound");
        return kind switch
        {
            "scale" => new SumoScalePlayerStatusEffectSO
            {
                Name = owner,
                UseDeactivationTimer = true,
                DeactivationTimeSeconds = duration,
                SfxClip = sound,
                AnimationDuration = fade,
                TargetScalePercentage = Number(effect, "targetScalePercentage", -90f, MaxPercentage),
                TorqueForceModifierPercentage = Number(effect, "torquePercentage", -90f, MaxPercentage),
                DashForceModifierPercentage = Number(effect, "dashPercentage", -90f, MaxPercentage),
                MassModifierPercentage = Number(effect, "massPercentage", -90f, MaxPercentage),
            },
            "ghost" => new SumoGhostPlayerStatusEffectSO
            {
                Name = owner,
                UseDeactivationTimer = true,
                DeactivationTimeSeconds = duration,
                SfxClip = sound,
                ShaderAnimationTime = fade,
                TransparentAlpha = Number(effect, "alpha", 0f, 1f),
            },
            "freeze" => new SumoFreezePlayerStatusEffectSO { Name = owner, UseDeactivationTimer = true, DeactivationTimeSeconds = duration, SfxClip = sound },
            // Its own game-time countdown replaces the timer.
            "stickyBomb" => new SumoStickyBombPlayerStatusEffectSO
            {
                Name = owner,
                SfxClip = sound,
                TimeToExplode = Number(effect, "timeToExplode", 0.5f, MaxSeconds),
                ExplosionForce = Number(effect, "explosionForce", 0f, 100f),
                ExplosionForceOthers = Number(effect, "explosionForceOthers", 0f, 100f),
                ReturnDelay = Number(effect, "returnDelay", 0f, 10f),
                ExplosionBlueprint = explosion,
                TickSounds = Sounds(effect, "tickSounds"),
                TockSounds = Sounds(effect, "tockSounds"),
            },
            _ => throw new FormatException($"unknown effect kind \"{kind}\" for {owner}"),
        };
    }

    /// <summary>
    /// Required text of 1 to 80 characters; the length is not trimmed, so spaces count.
    /// </summary>
    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= 80 } s
            ? s
            : throw new FormatException($"\"{name}\" is missing or not a short text");

    /// <summary>The generated effect the text names; none when the field is absent.</summary>
    private static AudioClip? Sound(JsonElement o, string name)
    {
        // Only an absent field means silence; a null or a name outside SumoSounds is refused.
        if (!o.TryGetProperty(name, out _)) return null;
        var sound = Text(o, name);
        return SumoSounds.Names.Contains(sound) ? SumoSounds.Clip(sound) : throw new FormatException($"unknown sound \"{sound}\" in \"{name}\"");
    }

    private static AudioClip[] Sounds(JsonElement o, string name)
    {
        // An absent list becomes an empty array, not null. Order and repeats are kept.
        if (!o.TryGetProperty(name, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxSounds) throw new FormatException($"\"{name}\" is not a list of at most {MaxSounds} sounds");
        var clips = new AudioClip[list.GetArrayLength()];
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var sound = entry.ValueKind == JsonValueKind.String ? entry.GetString() ?? "" : "";
            clips[i++] = SumoSounds.Names.Contains(sound) ? SumoSounds.Clip(sound) : throw new FormatException($"unknown sound \"{sound}\" in \"{name}\"");
        }
        return clips;
    }

    private static bool Flag(JsonElement o, string name, bool fallback)
    {
        // The fallback covers absence only: a null, a 1 or the text "true" throws.
        if (!o.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" is not true or false"),
        };
    }

    /// <summary>
    /// Reads a required number with both bounds included: for "windupTime" in 0..5, 5 passes and
    /// 5.1 throws. There is no default, so a new field read through here must be added to each list
    /// entry that reaches it.
    /// </summary>
    private static float Number(JsonElement o, string name, float min, float max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f < min || f > max)
            throw new FormatException($"\"{name}\" is missing or not a number in {min}..{max}");
        return f;
    }
}
