/*
 * Checks what each power-up does to a board, and how the corners of a path are found. Small boards
 * are written as text, where equal marks are tiles of one type and a dot is an empty cell.
 * PowerPlay is the single entry for the power-ups; its effect is read from the tile lists, the
 * connect event and the per-type census. Removing a matched pair takes a TileConnectRound that is
 * run forward in time.
 */
using Rudu.Engine;
using Rudu.Game.MiniGames.TileConnect;

namespace Rudu.Game.Tests.TileConnect;

public class PowerUpTests
{
    [Fact]
    public void Magic_match_with_one_tile_selected_releases_it_and_removes_exactly_two()
    {
        // The right-hand 1 has tiles to its left and below, so the path between the two 1s must go
        // round outside the text.
        var b = TcBoards.FromText(
            "1.21",
            "3..3");
        var round = new TileConnectRound(b);
        round.ResetGamePlay();
        var two = b.At(0, 2);
        two.Press();
        Assert.True(two.IsSelected);

        b.PowerPlay(PowerType.MagicMatch);
        Assert.False(two.IsSelected);
        Assert.Equal(2, b.selectedTiles.Count);
        // The match only marks the pair. The tiles leave the board when the round has run long
        // enough, so the counts are checked after Run.
        Assert.True(round.RemovalPending);
        round.Run(0.3f);

        Assert.Equal(3, b.TileCount);
        Assert.Contains(two, b.allTiles);
        // The first connectable pair in tile order, the two 1s, went; the selected 2 stays in play.
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [3] = 2 }, b.Census());
        Assert.True(b.inputActive);
    }

    [Fact]
    public void Magic_match_is_refused_while_input_is_off_and_does_nothing_with_no_pair()
    {
        var b = TcBoards.FromText("11");
        int answers = 0;
        b.OnTileConnectEvent += _ => answers++;
        // The two 1s are neighbours and would match at once, so only the switched-off input can
        // explain the missing answer.
        b.inputActive = false;
        b.PowerPlay(PowerType.MagicMatch);
        Assert.Equal(0, answers);

        // Only 7 occurs twice, and the upper 7 is closed in by 3, a, b and d, so no pair can
        // connect.
        var shut = TcBoards.FromText(
            "12345",
            "6a7b8",
            "9cdef",
            "g7hij");
        shut.OnTileConnectEvent += _ => answers++;
        shut.PowerPlay(PowerType.MagicMatch);
        shut.PowerPlay(PowerType.HintTile);
        Assert.Equal(0, answers);
        Assert.Empty(shut.selectedTiles);
        Assert.Empty(shut.matchingTiles);
    }

    [Fact]
    public void A_hint_wobbles_the_first_connectable_pair_until_a_tile_is_chosen_or_released()
    {
        var b = TcBoards.FromText(
            "5.6",
            "6.5");
        b.PowerPlay(PowerType.HintTile);
        Assert.Equal(2, b.matchingTiles.Count);
        Assert.All(b.matchingTiles, t => Assert.True(t.hintActive));
        Assert.Equal(b.matchingTiles[0].type, b.matchingTiles[1].type);
        // Pairs are searched in tile order, so the 5 in the first cell leads and the 6s are not
        // hinted.
        Assert.Same(b.At(0, 0), b.matchingTiles[0]);

        // A copy is needed because UnselectedTiles empties matchingTiles.
        var hinted = b.matchingTiles.ToList();
        // Pressing a hinted tile stops only its own wobble; its partner goes on until the
        // selection is released.
        hinted[0].Press();
        Assert.False(hinted[0].hintActive);
        Assert.True(hinted[1].hintActive);
        b.UnselectedTiles();
        Assert.False(hinted[1].hintActive);
        Assert.Empty(b.matchingTiles);
    }

    [Fact]
    public void The_picture_change_needs_a_set_of_equal_size()
    {
        var b = TcBoards.FromText("01", "10");
        var dealt = b.sprites;
        var other = TcBoards.Pictures(dealt.Count, "q");

        Assert.False(b.TileSpritesChange(TcBoards.Pictures(3, "q")));
        // A refused set must leave each icon as dealt. Icons are looked up by tile type, so a
        // shorter set would have no picture for some types.
        Assert.All(b.allTiles, t => Assert.Same(dealt[t.type], t.icon));
        Assert.False(b.TileSpritesChange((List<Sprite>?)null));

        // The power-up asks this callback for the new set, so it must be assigned before
        // PowerPlay.
        b.otherSprites = () => other;
        b.PowerPlay(PowerType.TileChange);
        Assert.All(b.allTiles, t => Assert.Same(other[t.type], t.icon));
        // Only the icons change; the board still holds the list it was dealt with.
        Assert.Same(dealt, b.sprites);
    }

    [Fact]
    public void A_shuffle_keeps_the_tiles_and_their_pictures_on_the_same_cells_and_pairs_stay_pairs()
    {
        GameRandom.Seed(4);
        var b = TcBoards.Empty(6, 5);
        b.GenerateBoardTiles(TcBoards.Pictures(8));
        // Take a few pairs away so the shuffle works on a board with holes.
        for (int i = 0; i < 3; i++)
        {
            var (tiles, _) = b.GetMatchingTileData();
            tiles[0].Press();
            tiles[1].Press();
            b.DestroyTiles();
        }
        // Cells, census and looks are captured before the shuffle. The cells are compared as a set
        // because tiles may trade places but must not use a new cell.
        var cells = b.allTiles.Select(t => t.cell).ToHashSet();
        var census = b.Census();
        var looks = b.allTiles.ToDictionary(t => t, t => new Look(t));

        b.PowerPlay(PowerType.TileShuffle);

        Assert.Equal(census, b.Census());
        Assert.Equal(cells, b.allTiles.Select(t => t.cell).ToHashSet());
        // Tile and cell point at each other, and a shuffle has to update both links.
        Assert.All(b.allTiles, t => Assert.Same(t, t.cell!.tile));
        Assert.All(b.allTiles, t => Assert.Equal(t.cell!.Position, looks[t].movedTo));
        Assert.All(b.allTiles, t => Assert.Equal(BoardManager.ShuffleMoveDuration, looks[t].duration));
        // A shuffle must leave at least one move, or the player would be stuck.
        Assert.True(b.HasConnectablePair());
    }

    /// <summary>
    /// Stands in for the visible side of a tile. It attaches itself in the constructor and keeps
    /// only the last move it was told to make.
    /// </summary>
    sealed class Look : ITileLook
    {
        public System.Numerics.Vector3 movedTo;
        public float duration;
        public Look(Tile t) => t.look = this;
        public void Selected(bool selected) { }
        public void GrowActive(bool active) { }
        public void HintActive(bool active) { }
        public void Destroyed() { }
        public void SetIcon(Sprite? sprite, float d) { }
        public void MoveTo(System.Numerics.Vector3 position, float d) { movedTo = position; duration = d; }
    }

    /// <summary>
    /// A cell is a corner when the step into it and the step out of it differ in direction, so the
    /// two ends never count. In the fifth case the path turns from right to down at 0,3 and from
    /// down to left at 2,3.
    /// </summary>
    [Theory]
    // path as row,column steps -> turning cells
    [InlineData("1,1 1,2 1,3", "")]
    [InlineData("1,1 1,2 2,2", "1,2")]
    [InlineData("1,1 2,1 3,1 3,2", "3,1")]
    [InlineData("1,1 1,2 2,2 2,3", "1,2 2,2")]
    [InlineData("0,1 0,2 0,3 1,3 2,3 2,2", "0,3 2,3")]
    [InlineData("1,1 1,2", "")]
    public void Turn_cells_are_the_corners_of_a_path(string steps, string corners)
    {
        var b = TcBoards.Empty(4, 4);
        var path = steps.Split(' ').Select(s => s.Split(',')).Select(p => b.GetCell(int.Parse(p[0]), int.Parse(p[1]))!).ToList();
        var turns = BoardManager.GetTurnCells(path);
        Assert.Equal(corners, string.Join(" ", turns.Select(c => $"{c.row},{c.column}")));
    }
}
