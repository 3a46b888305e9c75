/*
 * Checks the limits on Sumo's settings, the shipped catalogue entry, the JSON sent to and from
 * phones, and the loudness of its sounds. Most cases are tables of input and expected result that
 * need no match. The catalogue and hit volume tests do need a device from the harness and do their
 * work inside device.Run.
 */
using Lounge.Composition;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame.Payloads;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>Sumo's settings, its wire payloads and its generated sounds.</summary>
public sealed class SumoConfigurationTests
{
    /// <summary>
    /// Pairs of the score set and the score read back: 9 comes down to 7, 1 goes up to 3, and
    /// values from 3 to 7 stay as they are.
    /// </summary>
    public static TheoryData<int, int> MaxScores => new() { { 9, 7 }, { 1, 3 }, { 5, 5 }, { 7, 7 } };

    /// <summary>
    /// Works the same way with bounds of 60 and 300 seconds.
    /// </summary>
    public static TheoryData<int, int> RoundTimes => new() { { 30, 60 }, { 400, 300 }, { 150, 150 } };

    [Theory]
    [MemberData(nameof(MaxScores))]
    public void The_winning_score_is_kept_inside_the_offered_choices(int set, int read) =>
        Assert.Equal(read, new SumoConfiguration { MaxScore = set }.MaxScore);

    [Theory]
    [MemberData(nameof(RoundTimes))]
    public void The_round_time_is_kept_inside_the_offered_bounds(int set, int read) =>
        Assert.Equal(read, new SumoConfiguration { RoundTimeInSeconds = set }.RoundTimeInSeconds);

    [Fact]
    public void The_shipped_catalogue_entry_is_read_as_sumo_with_its_settings_and_no_round_count()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        LoungeComposition.Start(device.Runtime);

        var asset = device.Run(() => AssetLoader.Load<MiniGameConfigurationSO>(SumoGame.CatalogueKey));

        var sumo = Assert.IsType<SumoConfigurationSO>(asset).EditedConfiguration!;
        Assert.False(sumo.UseRoundCount);
        Assert.Equal((3, (3, 7)), (sumo.MaxScore, ((int, int))sumo.MaxScoreSetupMinMaxValue));
        // Steps of 90 from 60 give 150 and 240; one more would pass the top of 300.
        Assert.Equal((60, 90, (60, 300)), (sumo.RoundTimeInSeconds, sumo.RoundTimeSetupStepValue, ((int, int))sumo.RoundTimeSetupMinMaxValue));
        Assert.Equal((5, 30), ((int, int))sumo.PowerupSpawnTimeRange);
    }

    public static TheoryData<object, string> Payloads => new()
    {
        { new SumoScreenSetupConfig(2f, 1f), """{"cd":2.0,"ch":1.0}""" },
        { new SumoScreenSetupConfig(0.75f, 1.5f), """{"cd":0.75,"ch":1.5}""" },
        { new SumoPowerUpPayload(null, false), """{"pu":null,"ac":false}""" },
        { new SumoPowerUpPayload("PowerUp_Freeze_Icon", true), """{"pu":"PowerUp_Freeze_Icon","ac":true}""" },
        { new ScreenDataBooleanPayload(true), """{"b":true}""" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void A_payload_is_written_with_its_keys_in_order_and_read_back(object payload, string json)
    {
        Assert.Equal(json, ScreenDataPayloadExtensions.ToJson(payload));
        // The type to read must be known at compile time, so each payload type needs its own arm.
        // The last arm takes whatever is left as a boolean payload, so a new type in the table
        // needs an arm above it. A failed read becomes null and fails the comparison.
        var read = payload switch
        {
            SumoScreenSetupConfig => json.FromJson<SumoScreenSetupConfig>(out var setup) ? (object)setup : null,
            SumoPowerUpPayload => json.FromJson<SumoPowerUpPayload>(out var powerUp) ? powerUp : null,
            _ => json.FromJson<ScreenDataBooleanPayload>(out var flag) ? flag : null,
        };
        Assert.Equal(payload, read);
    }

    /// <summary>
    /// Missing, empty, cut off, of the wrong type, too large for a float (1e39 against about
    /// 3.4e38), and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{"cd":"two","ch":1.0}""")]
    [InlineData("""{"cd":1e39,"ch":1.0}""")]
    [InlineData("[1,2]")]
    public void A_setup_payload_that_does_not_read_is_refused_with_the_default(string? json)
    {
        Assert.False(json.FromJson<SumoScreenSetupConfig>(out var setup));
        Assert.Equal(default, setup);
    }

    /// <summary>
    /// Volume is 0.2 plus 0.1 per unit of speed, so 5 gives 0.7 and 8 reaches the cap of 1.
    /// Negative and NaN speeds get the floor of 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(5f, 0.7f)]
    [InlineData(8f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(-4f, 0.2f)]
    [InlineData(float.NaN, 0.2f)]
    public void A_hit_is_louder_with_the_relative_speed_between_the_floor_and_full_volume(float speed, float volume)
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var played = device.Run(() =>
        {
            var audio = new Lounge.Engine.GameObject("audio").AddComponent<SumoAudioController>();
            audio.UseGeneratedClips();
            audio.PlayPlayerHitSfx(speed);
            return audio.HitVolume;
        });

        Assert.Equal(volume, played, 4);
    }

    [Fact]
    public void Every_generated_effect_sounds_and_peaks_at_the_effects_level_under_the_music()
    {
        foreach (var name in SumoSounds.Names)
        {
            var samples = SumoSounds.Samples(name);
            // The largest swing in either direction. It must lie within 5 percent below the shared
            // level, so a silent or faint effect fails as surely as one that is too loud.
            var peak = samples.Max(MathF.Abs);
            Assert.True(samples.Length > 1000, name);
            Assert.InRange(peak, SumoSounds.Level * 0.95f, SumoSounds.Level + 1e-4f);
        }
    }
}
