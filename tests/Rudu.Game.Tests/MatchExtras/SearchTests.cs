/*
 * Checks the simulated search for opponents at the start of an online match, during which each
 * opponent's profile strip runs for a random time before the first turn. Most tests start the
 * match through the lobby buttons and stop stepping as soon as the search runs, then watch the
 * strips, the search timer and currentPlayer frame by frame. The others take a panel away before
 * the search, start a computer match that has no search, or leave for the lobby halfway.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.MatchExtras;

/// <summary>The simulated opponent search that opens an online match.</summary>
public sealed class SearchTests : IDisposable
{
    readonly MatchHost _h = new(17);

    public void Dispose() => _h.Dispose();

    static SelectionData Online(int seats)
    {
        var s = LobbyMatchButtons.Selection(seats, PlayerType.ONLINE);
        s.entryFeeAmount = 0;
        return s;
    }

    /// <summary>
    /// Returns in the first polled state where the match has started and the search is on, so a
    /// caller can take the current time as the start of the search.
    /// </summary>
    GameplayManager WaitForSearch()
    {
        _h.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true, IsPlayerSearching: true }, 20, "the search");
        return GameplayManager.Instance!;
    }

    /// <summary>
    /// Gives null when the seat has no extras; callers that need a strip add the null-forgiving
    /// mark and fail on use.
    /// </summary>
    static ProfileSearch? Strip(GameplayManager m, Rudu.Game.Match.GamePlay.Player seat) => (m.PanelOf(seat) as PlayerUI).Extras()?.profileSearch;

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(6)]
    public void Every_opponent_searches_1_to_4_5_seconds_and_the_first_turn_follows_the_last_find(int seats)
    {
        _h.Style = HumanStyle.Never;
        LobbyMatchButtons.Start(Online(seats));
        var m = WaitForSearch();
        float start = Time.unscaledTime;
        var opponents = m.allPlayers.Where(p => p.PlayerIndex != 0).ToList();
        Assert.Equal(seats - 1, opponents.Count);
        Assert.False(Strip(m, m.GetPlayer(0)!)!.isSearching);
        Assert.All(opponents, p => Assert.True(Strip(m, p)!.isSearching));
        Assert.True(m.searchTimer!.IsSearching);
        // While searching no pawn shows and no turn runs.
        Assert.All(m.allPawns, p => Assert.Equal(0f, p.transform.localScale.X));
        Assert.Null(m.currentPlayer);

        var found = new Dictionary<Rudu.Game.Match.GamePlay.Player, float>();
        while (found.Count < opponents.Count)
        {
            _h.Host.RunFrames(1);
            // Notes the time at which each strip is first seen to have stopped. Finds are recorded
            // before the turn check below, so a last find and a first turn in the same frame pass.
            foreach (var p in opponents)
                if (!found.ContainsKey(p) && !Strip(m, p)!.isSearching) found[p] = Time.unscaledTime - start;
            // Once a turn has begun, each opponent must already be found. A turn that starts with
            // one strip still searching fails on the next line.
            if (m.currentPlayer == null) continue;
            Assert.Equal(opponents.Count, found.Count);
        }
        // Finds are seen once per frame, so the measured time can differ from the strip's own
        // duration by a frame or so. The extra thousandth absorbs float rounding. A duration of 2
        // seconds is accepted from one step before to two steps after.
        float step = _h.Host.Step + 0.001f;
        foreach (var p in opponents)
        {
            float d = Strip(m, p)!.LastDuration;
            Assert.InRange(d, 1f, 4.5f);
            Assert.InRange(found[p], d - step, d + 2 * step);
        }
        // The first turn starts in the frame the last opponent is found.
        Assert.NotNull(m.currentPlayer);
        Assert.False(m.searchTimer.IsSearching);
        Assert.All(m.allPawns, p => Assert.Equal(1f, p.transform.localScale.X));
        Assert.All(m.allPlayers, p => Assert.True(((PlayerUI)m.PanelOf(p)!).m_CanvasGroup!.alpha >= 0.75f));
    }

    [Fact]
    public void A_seat_without_a_panel_is_not_waited_for()
    {
        LobbyMatchButtons.Start(Online(4));
        // Waits for the start alone and not for the search, because the panel has to be removed in
        // the gap between the two.
        _h.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true }, 20, "the match start");
        var m = GameplayManager.Instance!;
        Assert.False(m.IsPlayerSearching);
        // One opponent's panel goes missing before the search begins.
        var lost = m.PanelOf(m.GetPlayer(2));
        m.boardManager!.PlayerUIList.Remove(lost!);
        _h.Host.RunUntil(() => m.IsPlayerSearching, 2, "the search");
        // Six seconds is longer than the longest search of 4.5, so running out of time means the
        // match is waiting for the seat without a panel.
        _h.Host.RunUntil(() => m.currentPlayer != null, 6, "the first turn after the two searching seats");
        Assert.False(m.searchTimer!.IsSearching);
    }

    [Fact]
    public void A_computer_match_never_searches()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        Assert.False(m.IsPlayerSearching);
        Assert.All(m.allPlayers, p => Assert.False(Strip(m, p)!.isSearching));
        Assert.False(m.searchTimer!.IsShown);
    }

    [Fact]
    public void The_strip_scrolls_the_shipped_bot_avatars_when_the_catalogue_has_none()
    {
        LobbyMatchButtons.Start(Online(4));
        var m = WaitForSearch();
        var avatars = InventoryManager.Find()!.GetInventoryData(InventoryType.AVATAR)!.Items;
        // Empties the list that the catalogue itself holds, so that LoadSprites finds no avatars
        // there and must fall back on the bot avatars.
        avatars.Clear();
        var strip = Strip(m, m.GetPlayer(1)!)!;
        strip.LoadSprites();
        Assert.True(strip.sprites.Count >= 2, $"{strip.sprites.Count} pictures");
        Assert.All(strip.sprites, s => Assert.Contains(s, AssetsManager.Instance!.m_BotAvatarList));
        // Setup comes after LoadSprites so that the images are filled from the new pictures.
        strip.Setup();
        _h.Host.RunSeconds(0.5f);
        Assert.All(strip.images, i => Assert.NotNull(i.sprite));
    }

    [Fact]
    public void Leaving_during_the_search_drops_its_pending_finds_and_the_first_turn()
    {
        var errors = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, msg) => { if (level == "error") errors.Add(msg); };
        try
        {
            LobbyMatchButtons.Start(Online(4));
            var m = WaitForSearch();
            SceneController.LoadScene(SceneType.LOBBY, null, null);
            _h.Host.RunUntil(MatchHost.InLobby, 20, "the lobby");
            // Runs past the longest search of 4.5 seconds, so a find still pending from the left
            // match would have come due. The old manager is kept in m to see that it started no
            // turn.
            _h.Host.RunSeconds(6f);
            Assert.Null(m.currentPlayer);
            Assert.Equal(0, m.turnRound);
            Assert.Empty(errors);
        }
        finally
        {
            Log.Sink = previous;
        }
    }
}
