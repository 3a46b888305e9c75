/*
 * Exercises how ScenePlayersController numbers spawn points, hands them out and ties them to
 * player avatars, and how an avatar swaps its model. Each test builds its own Scene: one host
 * device holding the points, the controller and an avatar template, with bot players standing in
 * for connected ones. Calls that touch engine objects go through Device.Run, and the results are
 * compared outside it. The controller tests set the blueprint before they spawn, and a point once
 * taken stays taken until its player is despawned or all points are reset.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.MiniGame;

public sealed class ScenePlayersTests
{
    /// <summary>One device with a scene of spawn points, the avatars' controller and a blueprint.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly DeviceHarness _harness = new(seed: 1724);

        public Scene(SpawnPointSelectionType type, int points, Func<int, Vector3>? position = null, bool autoIndex = false,
            SpawnPointAxis axis = SpawnPointAxis.X, Func<int, int>? editorIndex = null)
        {
            Device = _harness.AddHost();
            Controller = Device.Run(() =>
            {
                for (var i = 0; i < points; i++)
                {
                    var point = new GameObject("Spawn" + i);
                    point.Transform.LocalPosition = position?.Invoke(i) ?? new Vector3(i, 0, 0);
                    // Without the optional functions, point i sits at (i, 0, 0) with index i, so
                    // index order and position order agree unless a test separates them.
                    point.AddComponent<ScenePlayerSpawnPointBehaviour>()._index = editorIndex?.Invoke(i) ?? i;
                }
                var controller = new GameObject("ScenePlayers").AddComponent<ScenePlayersController>();
                controller._spawnPointSelectionType = type;
                controller._autoIndexByPosition = autoIndex;
                controller._autoIndexAxis = axis;
                var template = new GameObject("Avatar");
                // The template is inactive, and the avatars spawned from it are expected to be
                // inactive too.
                template.SetActive(false);
                // Assigned from inside the lambda because Run's return value already carries the
                // controller; Run has finished before the constructor returns, so callers do not
                // see the initial null.
                Blueprint = template.AddComponent<ScenePlayerBehaviour>();
                return controller;
            });
            // One frame runs on the new objects before the controller collects and numbers the
            // points.
            Device.Step();
            Device.Run(Controller.ConfigureSceneSpawnPoints);
        }

        public TestDevice Device { get; }
        public ScenePlayersController Controller { get; }
        public ScenePlayerBehaviour Blueprint { get; private set; } = null!;

        /// <summary>
        /// Makes a player without a network connection: the bot carries the id, and
        /// ConfigureBotPlayer passes it on, so ConnectionId in the change events equals the
        /// argument.
        /// </summary>
        public PlayerData Player(int connectionId) => Device.Run(() =>
        {
            var bot = new GameObject("Bot" + connectionId).AddComponent<BotPlayerBehaviour>();
            bot.Configure(connectionId);
            var player = new PlayerData();
            player.ConfigureBotPlayer(bot);
            return player;
        });

        /// <summary>
        /// Asks for a point n times in a row; passing true takes each point, so the next call gets
        /// another. A null entry means no point was given. ToArray forces the lazy query to run
        /// inside Device.Run.
        /// </summary>
        public int?[] Take(int n) => Device.Run(() => Enumerable.Range(0, n).Select(_ => Controller.GetAvailableSpawnPoint(true)?.Index).ToArray());

        public void Dispose() => _harness.Dispose();
    }

    /// <summary>
    /// Linear counts down from the highest index and LinearReverse counts up. InsideOut starts in
    /// the middle, at the lower of the two middles for an even count, then alternates upper and
    /// lower: 4 points give 1, 2, 0, 3. OutsideIn starts at 0 and closes in from both ends; with an
    /// odd count it takes 0 first and then works on the rest, so 5 points give 0, then 1 and 4,
    /// then 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(SpawnPointSelectionType.Linear, 8, new[] { 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(SpawnPointSelectionType.LinearReverse, 8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(SpawnPointSelectionType.InsideOut, 5, new[] { 2, 3, 1, 4, 0 })]
    [InlineData(SpawnPointSelectionType.OutsideIn, 5, new[] { 0, 1, 4, 2, 3 })]
    [InlineData(SpawnPointSelectionType.InsideOut, 4, new[] { 1, 2, 0, 3 })]
    [InlineData(SpawnPointSelectionType.OutsideIn, 4, new[] { 0, 3, 1, 2 })]
    [InlineData(SpawnPointSelectionType.InsideOut, 8, new[] { 3, 4, 2, 5, 1, 6, 0, 7 })]
    [InlineData(SpawnPointSelectionType.InsideOut, 1, new[] { 0 })]
    public void Spawn_points_are_handed_out_in_the_order_of_the_selection_type(SpawnPointSelectionType type, int points, int[] order)
    {
        using var scene = new Scene(type, points);
        Assert.Equal(order.Select(i => (int?)i), scene.Take(points));
        // With all points taken, one more request yields null and logs an error instead of reusing
        // a point.
        Assert.Equal([null], scene.Take(1));
        Assert.Contains(scene.Device.Errors, e => e.Message == ScenePlayersController.NoSpawnPointAvailableError);
    }

    [Fact]
    public void Random_order_takes_every_point_once_and_an_unknown_type_answers_none()
    {
        using var scene = new Scene(SpawnPointSelectionType.Random, 6);
        // Sorting before comparing checks that each index came up exactly once without depending
        // on the seed's order.
        Assert.Equal([0, 1, 2, 3, 4, 5], scene.Take(6).Select(i => i!.Value).Order());
        scene.Device.Run(() => scene.Controller._spawnPointSelectionType = (SpawnPointSelectionType)9);
        // Frees the six taken points, so the null that follows comes from the unknown type and not
        // from a full scene.
        scene.Device.Run(scene.Controller.ResetAllSpawnPoints);
        Assert.Equal([null], scene.Take(1));
        Assert.True(scene.Device.Log.Contains("[ScenePlayersController.GetAvailableSpawnPoint] Invalid SpawnPointSelectionType type: 9"));
    }

    [Fact]
    public void Auto_index_numbers_points_by_height_and_keeps_positional_order_among_equal_editor_indices()
    {
        float[] heights = [2, 0, 1];
        // All editor indices are 0, so only height can order the points: heights 2, 0, 1 make the
        // second point index 0, the third index 1 and the first index 2.
        using var scene = new Scene(SpawnPointSelectionType.Linear, 3, i => new Vector3(0, heights[i], 0), autoIndex: true, axis: SpawnPointAxis.Y, editorIndex: _ => 0);
        var byIndex = scene.Device.Run(() => scene.Controller.SpawnPoints.Select(p => (p.Index, p.Transform.Position.Y)).ToArray());
        Assert.Equal([(0, 0f), (1, 1f), (2, 2f)], byIndex);
        // Half of 3 points, rounded down.
        Assert.Equal(1, scene.Device.Run(() => scene.Controller.SpawnPointsHalfSize));
    }

    [Fact]
    public void A_ninth_player_gets_no_avatar_and_a_despawned_player_frees_its_point_for_the_next()
    {
        using var scene = new Scene(SpawnPointSelectionType.Linear, 8);
        var players = Enumerable.Range(0, 9).Select(i => scene.Player(i)).ToArray();
        var changes = new List<(int, bool)>();
        // Records the player's id and whether an avatar came with the event; a despawn is reported
        // with a null avatar.
        scene.Device.Run(() => scene.Controller.OnScenePlayerChanged += (p, a) => changes.Add((p.ConnectionId, a is not null)));
        scene.Device.Run(() => scene.Controller.SetScenePlayerBlueprint(scene.Blueprint));
        var avatars = scene.Device.Run(() => players.Take(8).Select(p => scene.Controller.SpawnScenePlayer(p)!).ToArray());
        // Linear order gives player i the point 7 - i.
        Assert.Equal([7, 6, 5, 4, 3, 2, 1, 0], avatars.Select(a => a.SpawnPoint!.Index));
        Assert.All(avatars, a => Assert.False(a.GameObject.ActiveSelf));

        Assert.Null(scene.Device.Run(() => scene.Controller.SpawnScenePlayer(players[8])));
        Assert.True(scene.Device.Log.Contains("[ScenePlayersController.SpawnScenePlayer] No available spawn point found for player: 8"));
        Assert.Equal(8, scene.Device.Run(() => scene.Controller.ScenePlayers.Count));

        // Player 2 held point 7 - 2 = 5, the only one now free, so player 8 must receive 5.
        scene.Device.Run(() => scene.Controller.DespawnScenePlayer(players[2]));
        Assert.Equal(5, scene.Device.Run(() => scene.Controller.SpawnScenePlayer(players[8])!.SpawnPoint!.Index));
        // The refused spawn of player 8 left no entry: eight spawns are followed directly by the
        // despawn and the later successful spawn.
        Assert.Equal([.. Enumerable.Range(0, 8).Select(i => (i, true)), (2, false), (8, true)], changes);
        scene.Device.Run(() => scene.Controller.DespawnScenePlayer(players[2]));
        Assert.True(scene.Device.Log.Contains("[ScenePlayersController.DespawnScenePlayer] Player: 2 was not registered"));
    }

    [Fact]
    public void A_new_blueprint_re_places_the_avatars_and_clearing_keeps_the_points_taken_until_reset()
    {
        using var scene = new Scene(SpawnPointSelectionType.LinearReverse, 2);
        var a = scene.Player(0);
        var b = scene.Player(1);
        scene.Device.Run(() => scene.Controller.SetScenePlayerBlueprint(scene.Blueprint));
        var avatar = scene.Device.Run(() => scene.Controller.SpawnScenePlayer(a)!);
        // This player enters by registration rather than by a spawn call; after the blueprint is
        // set again it must have an avatar on the remaining point, 1.
        scene.Device.Run(() => scene.Controller.RegisterScenePlayer(b));
        // Moves the avatar off its point, so that its return to (0, 0, 0) shows the second
        // blueprint call placed it again while keeping the same instance.
        scene.Device.Run(() => avatar.Transform.Position = new Vector3(9, 9, 9));
        scene.Device.Run(() => scene.Controller.SetScenePlayerBlueprint(scene.Blueprint));
        Assert.Same(avatar, scene.Device.Run(() => scene.Controller.ScenePlayers[a]));
        Assert.Equal(Vector3.Zero, scene.Device.Run(() => avatar.Transform.Position));
        Assert.Equal(1, scene.Device.Run(() => scene.Controller.ScenePlayers[b]!.SpawnPoint!.Index));

        scene.Device.Run(scene.Controller.ClearScenePlayers);
        // Clearing removed the avatars but not their claims on the two points, so the spawn fails
        // until the reset below; then the first point, 0, is given out again.
        Assert.Null(scene.Device.Run(() => scene.Controller.SpawnScenePlayer(a)));
        scene.Device.Run(scene.Controller.ResetAllSpawnPoints);
        Assert.Equal(0, scene.Device.Run(() => scene.Controller.SpawnScenePlayer(a)!.SpawnPoint!.Index));
    }

    [Fact]
    public void A_model_change_replaces_the_avatars_model_and_its_material_copy_and_the_placeholder_shows_without_one()
    {
        using var scene = new Scene(SpawnPointSelectionType.Linear, 1);
        var player = scene.Player(0);
        var (avatar, placeholder, first, second) = scene.Device.Run(() =>
        {
            var avatar = new GameObject("Avatar").AddComponent<ScenePlayerBehaviour>();
            var placeholder = new GameObject("Placeholder");
            placeholder.SetActive(false);
            avatar._placeholderModel = placeholder;
            avatar._playerModelBaseMaterial = new ScenePlayerMaterial { Tint = Color.Red };
            // Linking the avatar to the player first is what lets the later SetPlayerModel calls
            // on the player reach the avatar.
            avatar.SetPlayerData(player);
            var model = new GameObject("Character_Bean");
            model.AddComponent<Lounge.Party.Content.CharacterModel>();
            player.SetPlayerModel(model);
            var first = (avatar.PlayerObject, avatar.PlayerModelMaterial);
            // Setting the very same model again must still build a new object and a new material,
            // so the first pair is captured beforehand for comparison.
            player.SetPlayerModel(model);
            return (avatar, placeholder, first, (avatar.PlayerObject, avatar.PlayerModelMaterial));
        });
        // Lets a frame pass before checking that the replaced object has been destroyed.
        scene.Device.Step();
        Assert.NotSame(first.PlayerObject, second.PlayerObject);
        Assert.False(EngineObject.IsAlive(first.PlayerObject));
        Assert.NotSame(first.PlayerModelMaterial, second.PlayerModelMaterial);
        // The new material is a separate instance but still carries the red tint of the base
        // material.
        Assert.Equal(Color.Red, second.PlayerModelMaterial!.Tint);
        Assert.Equal(LayerMask.ScenePlayer, second.PlayerObject!.Layer);
        Assert.False(scene.Device.Run(() => placeholder.ActiveSelf));
        // Taking the model away drops the avatar's object and brings the hidden placeholder into
        // view.
        scene.Device.Run(() => player.SetPlayerModel(null));
        Assert.True(scene.Device.Run(() => placeholder.ActiveSelf));
        Assert.Null(avatar.PlayerObject);
    }
}
