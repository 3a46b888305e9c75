/*
 * Builds the Zodarerudoz word grid on a host, without loading a game, and checks its cells, player
 * icons and toggles. MakeGrid creates an empty grid under a canvas, and ConfigureGridUI must then
 * be called with the row and column words before any cell exists. Grid calls go through Host.Run,
 * and frames pass where the test counts objects or looks at icons afterwards.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Zodarerudoz.Grid;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozGridViewTests
{
    private static ZodarerudozGridUI MakeGrid(ZodarDevice host, bool toggles) => host.Run(() =>
    {
        // The canvas may already have a RectTransform, so one is added only if it is missing. It
        // gets a fixed size of 1200 by 900, and the grid stretches to fill it.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = canvas.GameObject.GetComponent<RectTransform>() ?? canvas.GameObject.AddComponent<RectTransform>();
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1200, 900));
        var gridRt = new GameObject("Grid").AddComponent<RectTransform>();
        gridRt.SetParent(rt);
        gridRt.Stretch();
        return ZodarerudozGridUI.Build(gridRt, toggles, showIdentifiers: true, new ZodarerudozGridUI.GridText(32, 24, 24), 40);
    });

    /// <summary>
    /// Counts the cell objects that exist on the host, not those the grid knows of, so cells left
    /// over from an earlier build would show up.
    /// </summary>
    private static int LiveCells(ZodarDevice host) => host.Run(() => EngineObject.FindObjectsByType<ZodarerudozGridCellUI>().Length);

    [Fact]
    public void Building_makes_the_word_cells_rows_and_labelled_cells_and_a_rebuild_leaves_only_the_new_grid()
    {
        using var rig = new ZodarRig();
        var grid = MakeGrid(rig.Host, toggles: false);
        rig.Host.Run(() => grid.ConfigureGridUI(["r0", "r1", "r2"], ["c0", "c1", "c2"]));
        rig.Frames(2);
        rig.Host.Run(() =>
        {
            Assert.Equal((3, 3, 3), (grid.RowWordCells.Count, grid.ColumnWordCells.Count, grid.RowLayouts.Count));
            Assert.Equal(["r0", "r1", "r2"], grid.RowWordCells.Select(c => c.Word));
            // The label is a letter for the row and a column number counted from one, so row 2,
            // column 0 is C-1.
            Assert.Equal(["A-1", "A-2", "A-3", "B-1", "B-2", "B-3", "C-1", "C-2", "C-3"],
                from r in Enumerable.Range(0, 3) from c in Enumerable.Range(0, 3) select grid.GetGridCellUI(r, c)!.Label);
            // A display grid's cells do not react to touches.
            Assert.False(grid.GetGridCellUI(0, 0)!.CellToggle!.Interactable);
        });
        Assert.Equal(9, LiveCells(rig.Host));
        rig.Host.Run(() => grid.ConfigureGridUI(["a", "b", "c", "d"], ["e", "f", "g", "h"]));
        rig.Frames(2);
        // Four by four gives 16. Had the first grid's nine cells stayed alive, the count would be
        // 25.
        Assert.Equal(16, LiveCells(rig.Host));
        Assert.Equal("D-4", rig.Host.Run(() => grid.GetGridCellUI(3, 3)!.Label));
        // A row past the end and a negative column both give null, where an unchecked index would
        // throw.
        Assert.Null(rig.Host.Run(() => grid.GetGridCellUI(4, 0)));
        Assert.Null(rig.Host.Run(() => grid.GetGridCellUI(0, -1)));
    }

    [Fact]
    public void A_player_has_one_icon_on_the_latest_pick_invalid_cells_do_nothing_and_a_leaver_does_not_break_show_or_park()
    {
        using var rig = new ZodarRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        // The host's player objects are taken while both phones are connected, so Bo's connection
        // id can still be used for the lookup after he has left.
        var (anaP, boP) = (ana.OnHost(rig.Host), bo.OnHost(rig.Host));
        var grid = MakeGrid(rig.Host, toggles: false);
        rig.Host.Run(() =>
        {
            grid.ConfigureGridUI(["a", "b", "c", "d"], ["e", "f", "g", "h"]);
            // Ana's second pick moves her one icon from (0, 0) to (2, 1). Bo's pick in row 5 does
            // not exist on a four-row grid and is ignored, so his icon stays on (2, 1) as well,
            // which makes two there and none on (0, 0).
            grid.SetPlayerGuess(anaP, 0, 0, asInactive: true);
            grid.SetPlayerGuess(anaP, 2, 1, asInactive: true);
            grid.SetPlayerGuess(boP, 2, 1, asInactive: false);
            grid.SetPlayerGuess(boP, 5, 0, asInactive: false);
        });
        rig.Frames(2);
        rig.Host.Run(() =>
        {
            Assert.Equal(2, grid.GetGridCellUI(2, 1)!.PlayersGuessIconsContainer!.ChildCount);
            Assert.Equal(0, grid.GetGridCellUI(0, 0)!.PlayersGuessIconsContainer!.ChildCount);
            // A pick set as inactive still places the icon on its cell but keeps it hidden until
            // ShowPlayerGuesses.
            Assert.False(grid.GetPlayerIcon(anaP.ConnectionId)!.GameObject.ActiveSelf);
            Assert.True(grid.GetPlayerIcon(boP.ConnectionId)!.GameObject.ActiveSelf);
        });
        bo.Run(() => bo.Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => grid.GetPlayerIcon(boP.ConnectionId)) is null, "Bo's icon removed with Bo");
        rig.Host.Run(() =>
        {
            grid.ShowPlayerGuesses();
            Assert.True(grid.GetPlayerIcon(anaP.ConnectionId)!.GameObject.ActiveSelf);
            // Clearing does not destroy Ana's icon: it can still be looked up, but it is hidden
            // and no longer stands in the cell.
            grid.ClearPlayerGuesses();
            Assert.False(grid.GetPlayerIcon(anaP.ConnectionId)!.GameObject.ActiveSelf);
            Assert.Equal(0, grid.GetGridCellUI(2, 1)!.PlayersGuessIconsContainer!.ChildCount);
        });
    }

    [Fact]
    public void Cell_toggles_report_on_and_off_once_per_change_and_clearing_the_selection_reports_nothing()
    {
        using var rig = new ZodarRig();
        var grid = MakeGrid(rig.Host, toggles: true);
        var toggled = new List<(short, short, bool)>();
        rig.Host.Run(() =>
        {
            grid.ConfigureGridUI(["a", "b", "c"], ["d", "e", "f"]);
            // The handler is attached after the grid is built, so only the changes made below are
            // recorded.
            grid.OnCellToggled += (r, c, on) => toggled.Add((r, c, on));
            grid.GetGridCellUI(1, 2)!.CellToggle!.IsOn = true;
            grid.GetGridCellUI(0, 0)!.CellToggle!.IsOn = true;
        });
        // The group keeps one cell on: the second turns the first off.
        Assert.Equal(new (short, short, bool)[] { (0, 0, true), (1, 2, false), (1, 2, true) }, toggled.Order());
        toggled.Clear();
        rig.Host.Run(() =>
        {
            // Both the clearing and the mark for the right cell must leave the list empty. A
            // reported off would look like a player taking a pick back.
            grid.ClearGridCellToggleGroupSelection();
            Assert.False(grid.GetGridCellUI(0, 0)!.CellToggle!.IsOn);
            grid.ShowRightGuess(2, 2);
            Assert.True(grid.GetGridCellUI(2, 2)!.RightGuessShown);
            Assert.False(grid.GetGridCellUI(0, 0)!.RightGuessShown);
        });
        Assert.Empty(toggled);
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Message == "OnGridCellToggled: 1, 2, True");
    }
}
