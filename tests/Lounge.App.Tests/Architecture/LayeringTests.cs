/*
 * Applies the rules in Layers to the program's real assemblies, then to a planted offender. The
 * second test guards the first: an empty list of violations only means something if the check can
 * see a call hidden in a lambda.
 */
using Lounge.Engine;
using Lounge.Framework.Planted;

namespace Lounge.App.Tests.Architecture;

/// <summary>No type refers to a layer above its own, beyond the upward calls the design allows.</summary>
public sealed class LayeringTests
{
    [Fact]
    public void No_type_refers_to_a_higher_layer()
    {
        // One type from each assembly serves as a handle to load it.
        var assemblies = new[]
        {
            typeof(DeviceRuntime).Assembly, typeof(Lounge.Engine.Raylib.DisplayCheck).Assembly, typeof(Lounge.Platform.Content.AssetJson).Assembly,
            typeof(Lounge.Framework.Core.SystemStartup).Assembly, typeof(AppHost).Assembly,
        };

        var violations = Layers.Violations(assemblies);

        Assert.True(violations.Count == 0, $"{violations.Count} upward references:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void A_call_up_inside_a_lambda_is_caught_and_charged_to_the_type_that_wrote_it()
    {
        // Filtering by namespace also picks up the nested class generated for the lambda, whose
        // body holds the call.
        var planted = typeof(PlantedUpwardCall).Assembly.GetTypes().Where(t => t.Namespace == typeof(PlantedUpwardCall).Namespace);

        // SplashScreen is not named in the planted source; it comes from the signature of the
        // called Build method.
        Assert.Equal(
            [
                "Lounge.Framework.Planted.PlantedUpwardCall -> Lounge.Screens.SplashScene (Lounge.Framework refers to Lounge.Screens)",
                "Lounge.Framework.Planted.PlantedUpwardCall -> Lounge.Screens.SplashScreen (Lounge.Framework refers to Lounge.Screens)",
            ],
            Layers.Violations(planted));
    }
}
