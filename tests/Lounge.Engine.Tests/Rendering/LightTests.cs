/*
 * Checks which lights Light.Current picks as the scene gains them one by one. The steps share one
 * scene and build on each other, so their order matters: no light, then a key, then a fill and a
 * surplus third.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Rendering;

public sealed class LightTests
{
    [Fact]
    public void The_first_two_active_lights_are_the_key_and_the_fill_and_with_none_a_soft_key_shines_from_above()
    {
        using var harness = new DeviceHarness(seed: 2);
        harness.AddHost().Run(() =>
        {
            var none = Light.Current(Vector3.Zero);
            Assert.True(none.LightDirection.Y < -0.5f);
            Assert.Equal(Vector3.Zero, none.FillColor);

            // A switched-off light created first must not take the key's place.
            var off = new GameObject("off").AddComponent<Light>();
            off.GameObject.SetActive(false);
            var key = new GameObject("key").AddComponent<Light>();
            key.Direction = new Vector3(0, -1, -1);
            key.Intensity = 0.5f;
            var alone = Light.Current(Vector3.Zero);
            // The direction comes back normalised: Y is -1 / √2, about -0.7071.
            Assert.Equal(Vector3.Normalize(new Vector3(0, -1, -1)).Y, alone.LightDirection.Y, 4);
            Assert.Equal(new Vector3(0.5f), alone.LightColor);
            Assert.Equal(Vector3.Zero, alone.FillColor);

            var fill = new GameObject("fill").AddComponent<Light>();
            fill.Direction = Vector3.UnitX;
            fill.Color = new Color(255, 0, 0);
            // The third light is white, so the red fill below shows that it was left out.
            new GameObject("third").AddComponent<Light>();
            var both = Light.Current(new Vector3(1, 2, 3));
            Assert.Equal(new Vector3(0.5f), both.LightColor);
            Assert.Equal(new Vector3(1, 0, 0), both.FillColor);
            Assert.Equal(1f, both.FillDirection.X, 4);
            Assert.Equal(new Vector3(1, 2, 3), both.CameraPosition);
        });
    }
}
