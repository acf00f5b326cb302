using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.TileMatch;

namespace Rudu.Game.Tests.MiniGames.TileMatch;

/// <summary>A bare headless runtime with a camera, a board and the scene's tray; tiles are tapped through their own press.</summary>
internal sealed class TrayBench : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly BoardManager Board;
    public readonly MatchManager Tray;
    public int Fails;

    public TrayBench()
    {
        Host = new HeadlessHost(new HostOptions { Seed = 3 });
        Log.Quiet = true;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 8.9f;
        var go = new GameObject("BoardManager");
        Board = go.AddComponent<BoardManager>();
        Board.holder = new GameObject("Holder", go).transform;
        Tray = TileMatchScene.BuildTray(new GameObject("Root"));
        Tray.OnMatchingPointFullEvent += () => Fails++;
        Host.RunFrames(1);
    }

    public static Sprite Picture() => new(Texture.White);

    /// <summary>Builds the board from its layers and deals the types given in board order (top layer first).</summary>
    public void Build(IReadOnlyList<int> types, params LayerData[] layers)
    {
        Board.SetupBoard(layers.ToList(), Tray.OnTileSelected, Tray.CanTake);
        var pictures = Enumerable.Range(0, types.Count == 0 ? 1 : types.Max() + 1).Select(_ => Picture()).ToList();
        Assert.True(Board.SetupTiles(pictures, types));
        Board.CheckTiles();
        Host.RunFrames(1);
    }

    /// <summary>A one-layer row of free tiles with these pictures.</summary>
    public List<Tile> Row(params int[] types)
    {
        Build(types, new LayerData(string.Join(".", types.Select(_ => "#"))));
        return Board.allTiles.ToList();
    }

    public void Settle() => Host.RunSeconds(1f);

    public int[] TrayTypes => Tray.selectedTiles.Select(t => t.type).ToArray();

    public void Dispose() => Host.Dispose();
}

/// <summary>Covers, taps and the tray's rules on real tile objects.</summary>
public sealed class TileMatchBoardTests : IDisposable
{
    readonly TrayBench _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_tile_under_two_covers_stays_covered_until_both_are_taken()
    {
        // the bottom tile sits in the middle; two tiles of the layer above overlap it from the left and the right
        _b.Build(new[] { 0, 0, 0 }, TileLayoutTests.Layer(3, 3, (1, 1)), new LayerData("#.#"));
        var bottom = _b.Board.allTiles.Single(t => t.layer == 0);
        var tops = _b.Board.allTiles.Where(t => t.layer == 1).ToList();
        Assert.Equal(2, bottom.otherTiles.Count);
        Assert.False(bottom.inputActive);
        Assert.False(bottom.boxCollider!.enabled);

        tops[0].OnPressed();
        Assert.False(bottom.inputActive);
        tops[1].OnPressed();
        Assert.True(bottom.inputActive);
        Assert.True(bottom.boxCollider.enabled);
        _b.Host.RunSeconds(0.4f);
        Assert.Equal(Color.White.r, bottom.SpriteRenderers.Last().color.r, 3);
        bottom.OnPressed();
        _b.Settle();
        Assert.Empty(_b.Tray.selectedTiles);
        Assert.Empty(_b.Board.allTiles);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.3f)]
    public void Covers_do_not_change_when_the_board_is_scaled_to_fit(float scale)
    {
        _b.Board.holder!.localScale = new Vector3(scale, scale, 1);
        // bottom in the middle; above it one tile half a tile off on both axes (about 1.06 away: no cover)
        // and one straight above the bottom-right neighbour of nothing
        _b.Build(new[] { 0, 0, 0 }, TileLayoutTests.Layer(3, 3, (1, 1)), TileLayoutTests.Layer(3, 3, (0, 0), (2, 2)));
        var bottom = _b.Board.allTiles.Single(t => t.layer == 0);
        Assert.Empty(bottom.otherTiles);
        Assert.True(bottom.inputActive);
    }

    [Fact]
    public void A_covered_tile_ignores_a_press()
    {
        _b.Build(new[] { 0, 0, 0 }, new LayerData("#.#"), new LayerData("#.."));
        var covered = _b.Board.allTiles.Single(t => t.layer == 0 && t.row == 0);
        covered.OnPressed();
        Assert.False(covered.isSelected);
        Assert.Empty(_b.Tray.selectedTiles);
    }

    // [A, A, B] + A: the triple leaves and B slides to the first slot
    [Fact]
    public void Three_equal_pictures_leave_and_the_rest_slides_to_the_front()
    {
        var tiles = _b.Row(0, 0, 1, 0, 1, 1);
        foreach (int i in new[] { 0, 1, 2 }) { tiles[i].OnPressed(); _b.Settle(); }
        Assert.Equal(new[] { 0, 0, 1 }, _b.TrayTypes);
        tiles[3].OnPressed();
        _b.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { 0, 0, 0, 1 }, _b.TrayTypes);
        _b.Settle();
        Assert.Equal(new[] { 1 }, _b.TrayTypes);
        Assert.Equal(_b.Tray.SlotPosition(0), _b.Tray.selectedTiles[0].transform.position);
        Assert.Equal(3, _b.Board.allTiles.Count);
        Assert.Equal(0, _b.Fails);
    }

    public static IEnumerable<object[]> FullTrayCases() => new[]
    {
        // seven different pictures: full, one report
        new object[] { new[] { 0, 1, 2, 3, 4, 5, 6 }, 1, 7 },
        // A A B C D E then A: the triple leaves, four remain
        new object[] { new[] { 0, 0, 1, 2, 3, 4, 0 }, 0, 4 },
    };

    [Theory]
    [MemberData(nameof(FullTrayCases))]
    public void The_seventh_tile_fills_the_tray_unless_it_completes_a_triple(int[] taps, int fails, int left)
    {
        // the taps' pictures, then spare tiles so every picture comes in triples
        var types = taps.Concat(taps.GroupBy(t => t).SelectMany(g => Enumerable.Repeat(g.Key, (3 - g.Count() % 3) % 3))).ToArray();
        var tiles = _b.Row(types);
        for (int i = 0; i < taps.Length; i++) { tiles[i].OnPressed(); _b.Settle(); }
        Assert.Equal(fails, _b.Fails);
        Assert.Equal(left, _b.Tray.selectedTiles.Count);
        // later taps: refused once full, taken otherwise
        var spare = tiles[taps.Length];
        spare.OnPressed();
        _b.Settle();
        Assert.Equal(fails == 0, spare.isSelected);
        Assert.Equal(fails, _b.Fails);
    }

    [Fact]
    public void A_refused_tap_leaves_the_tile_on_the_board_to_be_taken_after_the_triple_clears()
    {
        var tiles = _b.Row(0, 0, 1, 2, 3, 4, 0, 5, 5, 5, 1, 1, 2, 2, 3, 3, 4, 4);
        for (int i = 0; i < 6; i++) { tiles[i].OnPressed(); _b.Settle(); }
        // the seventh completes A A A, and while it is in the air the tray counts seven tiles
        tiles[6].OnPressed();
        var refused = tiles[7];
        refused.OnPressed();
        Assert.False(refused.isSelected);
        Assert.True(refused.inputActive);
        Assert.True(refused.boxCollider!.enabled);
        Assert.Contains(refused, _b.Board.allTiles);
        _b.Settle();
        Assert.Equal(0, _b.Fails);
        Assert.Equal(4, _b.Tray.selectedTiles.Count);
        refused.OnPressed();
        _b.Settle();
        Assert.True(refused.isSelected);
        Assert.Contains(refused, _b.Tray.selectedTiles);
    }

    [Fact]
    public void Taps_while_tiles_fly_end_with_every_tile_in_the_slot_of_its_index()
    {
        var tiles = _b.Row(0, 1, 2, 0, 1, 2, 0, 1, 2);
        tiles[0].OnPressed();
        tiles[1].OnPressed();
        _b.Settle();
        // C goes to slot 2 and leaves; A is then put before it, so C's slot becomes 3 while it flies
        tiles[2].OnPressed();
        _b.Host.RunFrames(2);
        tiles[3].OnPressed();
        _b.Settle();
        Assert.Equal(new[] { 0, 0, 1, 2 }, _b.TrayTypes);
        for (int i = 0; i < _b.Tray.selectedTiles.Count; i++)
            Assert.True(Vector3.Distance(_b.Tray.SlotPosition(i), _b.Tray.selectedTiles[i].transform.position) < 1e-3f, $"tile {i} is off its slot");
    }

    [Fact]
    public void The_last_triple_clears_the_board_once()
    {
        int cleared = 0;
        _b.Board.OnBoardClearEvent += () => cleared++;
        var tiles = _b.Row(2, 2, 2);
        foreach (var t in tiles) t.OnPressed();
        _b.Settle();
        Assert.Equal(1, cleared);
        Assert.Empty(_b.Board.allTiles);
        _b.Host.RunSeconds(5.5f);
        Assert.All(tiles, t => Assert.False(t.IsAlive));
    }

    [Fact]
    public void Clearing_the_tray_in_the_players_favour_takes_every_tile_of_its_pictures()
    {
        var tiles = _b.Row(0, 1, 0, 1, 0, 1, 2, 2, 2);
        tiles[0].OnPressed();
        tiles[1].OnPressed();
        _b.Settle();
        _b.Tray.MatchingPointsClear(_b.Board.allTiles.ToList());
        _b.Settle();
        Assert.Empty(_b.Tray.selectedTiles);
        Assert.Equal(new[] { 2, 2, 2 }, _b.Board.allTiles.Select(t => t.type).ToArray());
    }

    [Fact]
    public void The_deal_is_refused_without_pictures()
    {
        _b.Board.SetupBoard(new List<LayerData> { new("#.#.#") }, _b.Tray.OnTileSelected, _b.Tray.CanTake);
        Assert.False(_b.Board.SetupTiles(Array.Empty<Sprite>(), new[] { 0, 0, 0 }));
        Assert.False(_b.Board.SetupTiles(new[] { TrayBench.Picture() }, new[] { 0, 0, 1 }));
    }

    [Fact]
    public void The_topmost_free_tile_under_a_point_takes_the_tap()
    {
        _b.Build(new[] { 0, 0, 0, 1, 1, 1 }, new LayerData("#.#.#"), new LayerData("#.#.#"));
        var top = _b.Board.allTiles.First(t => t.layer == 1);
        var p = top.transform.position;
        Assert.Same(top, _b.Board.TileAt(new Vector2(p.X, p.Y)));
        top.OnPressed();
        _b.Settle();
        var under = _b.Board.allTiles.Single(t => t.layer == 0 && t.row == top.row);
        Assert.Same(under, _b.Board.TileAt(new Vector2(p.X, p.Y)));
    }
}

/// <summary>The star pool.</summary>
public sealed class StarManagerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    readonly StarManager _stars;

    public StarManagerTests()
    {
        Log.Quiet = true;
        _stars = new GameObject("Stars").AddComponent<StarManager>();
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Stars_in_a_long_flight_are_never_handed_out_twice_and_return_once_both_flight_and_scale_out_end()
    {
        int arrived = 0;
        var a = _stars.SpawnStar(Vector3.Zero, new Vector3(3, 3, 0), 3f, () => arrived++);
        var b = _stars.SpawnStar(Vector3.Zero, new Vector3(-3, 3, 0), 3f, () => arrived++);
        Assert.NotSame(a, b);
        // the scale-out and its wait (about 2 s) end long before the flight
        _host.RunSeconds(2.4f);
        Assert.True(a.activeSelf);
        var c = _stars.SpawnStar(Vector3.Zero, Vector3.One, 3f, null);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        _host.RunSeconds(1.2f);
        Assert.Equal(2, arrived);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Equal(new Vector3(3, 3, 0), a.transform.position);
        // an idle star is used again before a new one is made
        var d = _stars.SpawnStar(Vector3.Zero, Vector3.One, 0.5f, null);
        Assert.True(d == a || d == b);
        Assert.Equal(3, _stars.stars.Count);
    }

    [Fact]
    public void A_short_flight_returns_its_star_after_the_scale_out()
    {
        var a = _stars.SpawnStar(Vector3.Zero, Vector3.One, 0.3f, null);
        _host.RunSeconds(1.0f);
        Assert.True(a.activeSelf);
        _host.RunSeconds(1.3f);
        Assert.False(a.activeSelf);
        Assert.Equal(0, _stars.Busy);
    }
}
