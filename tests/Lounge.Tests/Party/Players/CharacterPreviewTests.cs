/*
 * Checks the on-screen model preview on a phone, first with hand-made blueprints and then with the
 * model given to a player who joined a party. The first two tests build a small object tree
 * through Rig, hand blueprints to the display inside Phone.Run, and step frames through the
 * harness so that pending swaps and animation take effect. The order of those steps matters: a
 * blueprint becomes the current model only after a frame has ended, so each test runs one before
 * it reads CurrentPreviewModel. The last test builds the same tree on a joined phone and lets the
 * display find its model itself.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.Players;

public sealed class CharacterPreviewTests
{
    /// <summary>
    /// Owns one harness with one phone and the display under test. The harness is disposed with the
    /// rig, so each test takes its rig in a using declaration.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 149);
        public readonly TestDevice Phone;
        public readonly MobileCharacterDisplayController Display;
        public readonly MenuAnimationController Menu = new();

        public Rig()
        {
            Phone = Harness.AddPhone();
            Display = Phone.Run(() =>
            {
                var root = new GameObject("preview");
                var pivot = new GameObject("pivot");
                // The nesting is root, pivot, container. The display sits on the root, outside the
                // pivot, so it stays active when the pivot is switched off, while a model in the
                // container is hidden along with it.
                pivot.Transform.SetParent(root.Transform);
                var container = new GameObject("container");
                container.Transform.SetParent(pivot.Transform);
                var display = root.AddComponent<MobileCharacterDisplayController>();
                display.pivot = pivot;
                display.modelContainer = container.Transform;
                display.menuAnimationController = Menu;
                return display;
            });
            // Runs the display's first frame before a test body starts. The first test relies on
            // this when it expects the pivot to be inactive without having asked for it.
            Harness.Frame();
        }

        /// <summary>
        /// Builds a one-part model whose colour tells blueprints apart. Tests call this from inside
        /// another Phone.Run, so Run is entered again on the same device.
        /// </summary>
        public GameObject Blueprint(string colour) => Phone.Run(() =>
            CharacterModelAsset.CreateBlueprint(CharacterModelType.FullBody, [Part(colour)]));

        private static CharacterModelPart Part(string colour)
        {
            var part = new CharacterModelPart { Shape = CharacterPartShape.Sphere, Color = colour };
            part.Validate(0);
            return part;
        }

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void The_display_starts_hidden_and_a_loaded_model_replaces_the_shown_one_at_the_end_of_the_frame()
    {
        using var rig = new Rig();
        Assert.False(rig.Display.pivot!.ActiveSelf);
        rig.Phone.Run(() => rig.Display.ShowModelBlueprint(rig.Blueprint("#FF0000")));
        rig.Harness.Frame();
        var red = rig.Display.CurrentPreviewModel!;

        GameObject? blue = null, green = null;
        // Both requests fall within one frame, so blue is superseded before it was ever shown.
        // LastInstantiatedModel has to be read after each call because the second call overwrites
        // it.
        rig.Phone.Run(() =>
        {
            rig.Display.ShowModelBlueprint(rig.Blueprint("#0000FF"));
            blue = rig.Display.LastInstantiatedModel;
            rig.Display.ShowModelBlueprint(rig.Blueprint("#00FF00"));
            green = rig.Display.LastInstantiatedModel;
            // Until the end of the frame both copies wait inactive and the old one stays.
            Assert.Same(red, rig.Display.CurrentPreviewModel);
            Assert.False(blue!.ActiveSelf);
            Assert.False(green!.ActiveSelf);
        });
        rig.Harness.Frame();

        // Of the three models only the last requested survives: red was shown and is replaced,
        // blue was waiting and is dropped.
        Assert.True(red.IsDestroyed);
        Assert.True(blue!.IsDestroyed);
        Assert.Same(green, rig.Display.CurrentPreviewModel);
        Assert.True(green!.ActiveSelf);
        Assert.Same(rig.Display.modelContainer, green.Transform.Parent);
        Assert.Equal(LayerMask.ModelViewer, green.Layer);
        Assert.Same(rig.Menu, rig.Display.CharacterAnimation!.runtimeAnimatorController);
        // ActiveSelf is true for green but ignores its parents. The pivot is still inactive, so
        // the model is not counted as live until SetDisplayActive(true) switches the pivot on.
        Assert.Empty(rig.Phone.Run(() => CharacterModel.Live));
        rig.Phone.Run(() => rig.Display.SetDisplayActive(true));
        Assert.Same(green.GetComponent<CharacterModel>(), Assert.Single(rig.Phone.Run(() => CharacterModel.Live)));
    }

    [Fact]
    public void Showing_the_display_sets_the_dance_and_the_dance_moves_the_model()
    {
        using var rig = new Rig();
        rig.Phone.Run(() => rig.Display.ShowModelBlueprint(rig.Blueprint("#FF0000")));
        rig.Harness.Frame();
        var model = rig.Display.CurrentPreviewModel!;
        // Taken while the display is still hidden, so it is the undisturbed position that the
        // dance is later compared with.
        var rest = model.Transform.LocalPosition;

        rig.Phone.Run(() => rig.Display.SetDisplayActive(true));
        rig.Harness.RunFrames(10);

        Assert.True(rig.Display.pivot!.ActiveSelf);
        Assert.True(rig.Display.CharacterAnimation!.GetBool(MenuAnimationController.DanceActive));
        Assert.NotEqual(rest, model.Transform.LocalPosition);

        // Stopping the dance must bring the model back to exactly its rest position within one
        // frame, not leave it where the last dance frame put it.
        rig.Phone.Run(() => rig.Display.SetDanceAnimationStatus(false));
        rig.Harness.Frame();
        Assert.Equal(rest, model.Transform.LocalPosition);

        // A null blueprint does not clear the preview: the hidden model stays the current one.
        // Both calls are checked at once, with no frame in between.
        rig.Phone.Run(() =>
        {
            rig.Display.SetCharacterVisible(false);
            rig.Display.ShowModelBlueprint(null);
        });
        Assert.False(model.ActiveSelf);
        Assert.Same(model, rig.Display.CurrentPreviewModel);
    }

    [Fact]
    public void A_joined_phone_previews_the_model_its_player_was_given()
    {
        using var rig = PartyRig.WithHost();
        var phone = rig.AddPhone("Ana");
        var display = phone.Run(() =>
        {
            // Content has to be configured and a loader registered on this phone before the
            // display is added, since the display here gets no blueprint from the test.
            LoungeComposition.ConfigureContent(phone.Device.Runtime);
            phone.Registry.ContentLoader = new GameObject("loader").AddComponent<AddressableAssetsController>();
            var root = new GameObject("preview");
            var pivot = new GameObject("pivot");
            pivot.Transform.SetParent(root.Transform);
            var container = new GameObject("container");
            container.Transform.SetParent(pivot.Transform);
            var d = root.AddComponent<MobileCharacterDisplayController>();
            d.pivot = pivot;
            d.modelContainer = container.Transform;
            return d;
        });

        // The model arrives after a number of frames the test does not fix, so it polls for it and
        // fails with the given text if it never comes.
        rig.Harness.RunUntilOrFail(() => display.CurrentPreviewModel is not null, "the preview shows a model");

        var local = phone.Local!;
        Assert.NotNull(local.PlayerModel);
        Assert.Equal(local.PlayerModelAddress, local.PlayerModel!.Name);
        var shown = display.CurrentPreviewModel!;
        // The parts are compared, not the objects, because the display shows a model of its own
        // under its container.
        Assert.Equal(local.PlayerModel.GetComponent<CharacterModel>()!.parts, shown.GetComponent<CharacterModel>()!.parts);
        Assert.Same(display.modelContainer, shown.Transform.Parent);
        rig.Frames();
        // After further frames the container still holds exactly one child, so no superseded or
        // duplicate copy is left behind.
        Assert.Single(display.modelContainer!.Children);
        phone.Device.AssertNoErrors();
    }
}
