/*
 * Checks GameOverMenu on a game that is booted once and shared by the tests of the class. For each
 * test the constructor installs a rewarded ad that answers at once and builds a fresh menu; Show
 * then opens it with a made-up ranking and lets the input delay pass. Clicks and keys go through
 * the host, and the effects are read from the wallet, the recorded answers and ads, and the
 * visible buttons. The wallet carries over from test to test, so payouts are checked against a
 * balance taken at the start of the test.
 */
using Rudu.Engine;
using Rudu.Game.Match;
using static Rudu.Game.Match.GameOverButtonType;
using B = Rudu.Game.Match.GameOverButtonType;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The game booted to the lobby once for the result screen tests.</summary>
public sealed class BootedGame : IDisposable
{
    internal MatchHost Match { get; } = new(seed: 11);
    public void Dispose() => Match.Dispose();
}

/// <summary>
/// The result screen over the booted game: the buttons for each place of an online match, the payouts through the
/// wallet, the rewarded ads (answered by a stand-in), the input delay and the watch road.
/// </summary>
public sealed class ResultScreenTests : IClassFixture<BootedGame>, IDisposable
{
    readonly HeadlessHost _host;
    readonly GameOverMenu _menu;
    readonly List<GameOverButtonType> _answers = new();
    readonly List<AdPlacementType> _ads = new();
    /// <summary>
    /// The ad delegate reads this when an ad is asked for, so a test can still change it after the
    /// constructor has run.
    /// </summary>
    bool _adShown = true;

    public ResultScreenTests(BootedGame game)
    {
        _host = game.Match.Host;
        // The hook is static, so each test instance must install its own; otherwise ads would be
        // recorded in the lists of an earlier test and follow its _adShown.
        GameOverMenu.RewardedAd = (placement, answer) =>
        {
            _ads.Add(placement);
            answer(_adShown);
        };
        _menu = GameOverBuilder.Build(null);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The host outlives the test, so the menu has to be removed here or it would still be in the
    /// scene when the next test looks for buttons.
    /// </summary>
    public void Dispose()
    {
        GameObject.Destroy(_menu.gameObject);
        _host.RunFrames(2);
    }

    static int Coins => PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.COIN);

    /// <summary>
    /// Prizes are listed by place, first place at index 0. With the fee of 100 they cover a prize
    /// above the fee (240), equal to it (100), below it (40) and none (0). Any seat count other
    /// than 4 gets the two-place list.
    /// </summary>
    static SelectionData Online(int seats = 4, bool team = false)
    {
        var s = new SelectionData(seats, PawnColor.RED) { playerType = PlayerType.ONLINE, isTeam = team, entryFeeAmount = 100 };
        s.winAmounts = seats == 4 ? new List<int> { 240, 100, 40, 0 } : new List<int> { 160, 0 };
        return s;
    }

    /// <summary>A ranking of <paramref name="seats"/> records with the person (seat 0) at <paramref name="place"/>.</summary>
    static List<PlayerData> Ranking(int seats, int place, int records = -1)
    {
        // Indexed by seat number, so a ranking can hold at most six seats.
        var colors = new[] { PawnColor.RED, PawnColor.BLUE, PawnColor.YELLOW, PawnColor.GREEN, PawnColor.PURPLE, PawnColor.PINK };
        var order = Enumerable.Range(1, seats - 1).ToList();
        // Place must lie between 1 and the seat count. For 4 seats and place 3, the order 1, 2, 3
        // becomes 1, 2, 0, 3.
        order.Insert(place - 1, 0);
        var list = order.Select((seat, i) =>
        {
            // Rank and group follow the position in the list, not the seat: positions 0 and 1 form
            // group 1, positions 4 and 5 group 3. Team mates are therefore always neighbours.
            var d = new PlayerData { playerIndex = seat, pawnColor = colors[seat], playerRank = i + 1, playerGroup = (PlayerGroup)(i / 2 + 1) };
            d.SetPlayerName(seat == 0 ? "YOU" : colors[seat].ToString());
            return d;
        }).ToList();
        // A negative count keeps the whole ranking. A smaller count leaves only the leading
        // records, as when a match is cut short before the other places are decided.
        return records < 0 ? list : list.Take(records).ToList();
    }

    /// <summary>
    /// The third argument to the menu tells whether the person came first. The 3 seconds outlast
    /// the delay of about 2.5 seconds during which the buttons ignore clicks; pass ready as false
    /// to test that delay itself.
    /// </summary>
    void Show(SelectionData s, List<PlayerData> ranking, bool forced = false, bool ready = true)
    {
        _menu.Show(ranking, _answers.Add, ranking.FindIndex(d => d.playerIndex == 0) == 0, s, forced);
        if (ready) _host.RunSeconds(3f);
    }

    (GameOverButtonType type, string coins)[] Visible() =>
        _menu.buttons.Where(b => b.gameObject.activeSelf)
            .Select(b => (b.type, b.coinText!.gameObject.activeSelf ? b.coinText.text : ""))
            .ToArray();

    /// <summary>
    /// The left button gives the prize alone, or turns into Lobby when the prize is 0. The right
    /// one doubles the prize for places 1 and 2 (240 to 480), while a low or missing prize gets the
    /// fee of 100 added: 40 gives 140 and 0 gives 100.
    /// </summary>
    [Theory]
    [InlineData(4, 1, Collect, "240", CollectMulti, "480")]
    [InlineData(4, 2, Collect, "100", CollectMulti, "200")]
    [InlineData(4, 3, Collect, "40", Refund, "140")]
    [InlineData(4, 4, B.Lobby, "", Refund, "100")]
    [InlineData(2, 1, Collect, "160", CollectMulti, "320")]
    [InlineData(2, 2, B.Lobby, "", Refund, "100")]
    public void An_online_result_offers_the_buttons_of_the_persons_place(int seats, int place,
        GameOverButtonType left, string leftCoins, GameOverButtonType right, string rightCoins)
    {
        Show(Online(seats), Ranking(seats, place));
        // The arrays are compared in order, so this fixes left and right and also fails on a third
        // visible button.
        Assert.Equal(new[] { (left, leftCoins), (right, rightCoins) }, Visible());
        Assert.Equal(place, _menu.playerRank);
        // The person's row is highlighted and every row shows its prize.
        var mine = _menu.m_GameOverProfiles[place - 1];
        Assert.True(mine.playerBackgroundImage!.gameObject.activeSelf);
        Assert.Equal(Online(seats).winAmounts[place - 1].ToString(), mine.prizeText!.text);
        Assert.Equal(seats, _menu.m_GameOverProfiles.Count(r => r.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(PlayerType.COMPUTER)]
    [InlineData(PlayerType.PVP)]
    public void Offline_results_offer_lobby_and_play_again_and_pass_and_play_highlights_no_row(PlayerType type)
    {
        // No fee and no prizes are set, which is why both buttons are expected without a coin
        // text.
        var s = new SelectionData(4, PawnColor.RED) { playerType = type };
        Show(s, Ranking(4, 1));
        Assert.Equal(new[] { (B.Lobby, ""), (PlayAgain, "") }, Visible());
        Assert.Equal(type != PlayerType.PVP, _menu.m_GameOverProfiles[0].playerBackgroundImage!.gameObject.activeSelf);
        // Without prizes no row shows a coin; the first three rows show trophies.
        Assert.All(_menu.m_GameOverProfiles.Take(4), r => Assert.False(r.coinImage!.gameObject.activeSelf));
        Assert.All(_menu.m_GameOverProfiles.Take(3), r => Assert.True(r.trophyImage!.gameObject.activeSelf));
        Assert.False(_menu.m_GameOverProfiles[3].trophyImage!.gameObject.activeSelf);
        Assert.Equal("4th", _menu.m_GameOverProfiles[3].positionText!.text);
    }

    /// <summary>
    /// The last column is the change in the wallet. An ad that was not shown pays nothing, not even
    /// the base prize of 240.
    /// </summary>
    [Theory]
    [InlineData(1, GameOverBuilder.CollectLabel, true, 240)]
    [InlineData(1, GameOverBuilder.CollectMultiLabel, true, 480)]
    [InlineData(3, GameOverBuilder.RefundLabel, true, 140)]
    [InlineData(4, GameOverBuilder.RefundLabel, true, 100)]
    [InlineData(4, GameOverBuilder.LobbyLabel, true, 0)]
    [InlineData(1, GameOverBuilder.CollectMultiLabel, false, 0)]
    [InlineData(4, GameOverBuilder.RefundLabel, false, 0)]
    public void A_choice_pays_its_coins_once_and_answers_lobby(int place, string label, bool adShown, int paid)
    {
        _adShown = adShown;
        int before = Coins;
        Show(Online(), Ranking(4, place));
        _host.Click(label);
        // Leaves time for the payout to finish and the answer to arrive; a second payment within
        // this time would also show in the balance.
        _host.RunSeconds(3f);
        Assert.Equal(before + paid, Coins);
        // Only the doubled prize and the refund go through an ad; a plain collect or a return to
        // the lobby must not ask for one.
        bool ad = label is GameOverBuilder.CollectMultiLabel or GameOverBuilder.RefundLabel;
        Assert.Equal(ad ? 1 : 0, _ads.Count);
        if (!adShown)
        {
            // Nothing paid, no answer, and the buttons take input again.
            Assert.Empty(_answers);
            Assert.All(_menu.buttons.Where(b => b.gameObject.activeSelf), b => Assert.True(b.canvasGroup!.interactable));
            return;
        }
        Assert.Equal(new[] { B.Lobby }, _answers);
        // The balance on the screen must end at the same amount as the wallet, not just move
        // towards it.
        Assert.Equal(before + paid, _menu.currencyUI!.amount);
    }

    [Fact]
    public void An_ad_refused_then_a_plain_collect_pays_the_base_prize()
    {
        _adShown = false;
        int before = Coins;
        Show(Online(), Ranking(4, 1));
        _host.Click(GameOverBuilder.CollectMultiLabel);
        // One second must be enough for the buttons to take input again after the refusal, or the
        // next click would be lost.
        _host.RunSeconds(1f);
        _host.Click(GameOverBuilder.CollectLabel);
        _host.RunSeconds(3f);
        // Exactly 240 shows that the refused doubling neither paid anything nor used up the prize.
        Assert.Equal(before + 240, Coins);
        Assert.Equal(new[] { B.Lobby }, _answers);
    }

    [Fact]
    public void The_buttons_ignore_input_for_the_first_two_and_a_half_seconds()
    {
        int before = Coins;
        Show(Online(), Ranking(4, 1), ready: false);
        // The first click falls at 2.4 seconds, just inside the delay. Running on to 2.6 seconds
        // shows that it was not stored and carried out once the buttons woke; the click at 3.4
        // seconds then has to work.
        _host.RunSeconds(2.4f);
        Assert.False(_menu.isButtonSetActive);
        _host.Click(GameOverBuilder.CollectLabel);
        _host.RunSeconds(0.2f);
        Assert.Equal(before, Coins);
        _host.RunSeconds(0.8f);
        _host.Click(GameOverBuilder.CollectLabel);
        _host.RunSeconds(3f);
        Assert.Equal(before + 240, Coins);
    }

    [Fact]
    public void After_an_early_end_the_prize_is_paid_once_across_watching_and_the_final_end()
    {
        // The same selection object goes to both calls of Show, which is what makes them two
        // results of one match.
        var s = Online();
        int before = Coins;
        // The person finished first while three computer seats play on.
        Show(s, Ranking(4, 1, records: 1), forced: true);
        // The ranking holds one record here, so the four places cannot be counted from it.
        Assert.Equal(4, _menu.playerCount);
        Assert.True(_menu.m_GameOverProfiles[1].gameObject.activeSelf);
        // The places still played for show faintly, with no one in them.
        Assert.Equal(GameOverProfile.UndecidedAlpha, _menu.m_GameOverProfiles[1].canvasGroup!.alpha);
        Assert.Equal(GameOverProfile.UndecidedText, _menu.m_GameOverProfiles[3].nameText!.text);
        Assert.False(_menu.m_GameOverProfiles[3].coinImage!.gameObject.activeSelf);
        _host.Click(GameOverBuilder.CollectMultiLabel);
        _host.RunSeconds(3f);
        Assert.Equal(before + 480, Coins);
        // After an early end the payout does not close the screen: no answer is sent, and the
        // collect buttons give way to Lobby and Watch.
        Assert.Empty(_answers);
        Assert.Equal(new[] { (B.Lobby, ""), (Watch, "") }, Visible());

        _host.Click(GameOverBuilder.WatchLabel);
        _host.RunSeconds(1f);
        Assert.Equal(new[] { Watch }, _answers);
        // Watching makes the menu invisible but keeps it, so the final end can show the same
        // object again.
        Assert.Equal(0f, _menu.m_CanvasGroup!.alpha);

        // The final end: the whole ranking, and no second payout.
        Show(s, Ranking(4, 1));
        // First place would normally offer Collect and CollectMulti. As the prize is already paid,
        // the final end offers only the ways out.
        Assert.Equal(new[] { (B.Lobby, ""), (PlayAgain, "") }, Visible());
        _host.Click(GameOverBuilder.PlayAgainLabel);
        _host.RunSeconds(1f);
        Assert.Equal(new[] { Watch, PlayAgain }, _answers);
        Assert.Equal(before + 480, Coins);
    }

    [Fact]
    public void A_screen_built_again_for_the_same_match_still_pays_nothing_more()
    {
        var s = Online();
        int before = Coins;
        Show(s, Ranking(4, 2));
        _host.Click(GameOverBuilder.CollectLabel);
        _host.RunSeconds(3f);
        Assert.Equal(before + 100, Coins);

        // A second menu knows nothing of the first one's fields, so the paid state must be
        // reachable without them. Both menus receive the same selection.
        var again = GameOverBuilder.Build(null);
        // The extra menu is not covered by Dispose, so it is destroyed even when an assertion
        // fails; the shared host would otherwise keep it.
        try
        {
            again.Show(Ranking(4, 2), _answers.Add, false, s, false);
            _host.RunSeconds(3f);
            Assert.True(again.PrizePaid);
            Assert.DoesNotContain(again.buttons, b => b.gameObject.activeSelf && b.type is Collect or CollectMulti or Refund);
        }
        finally { GameObject.Destroy(again.gameObject); }
        Assert.Equal(before + 100, Coins);
    }

    /// <summary>
    /// Two neighbouring places make one team place: 1 and 2 give 1, 3 gives 2, and 6 gives 3. The
    /// prize list is indexed by team place, so it has three entries for six seats.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "160")]
    [InlineData(2, 1, "160")]
    [InlineData(3, 2, "60")]
    [InlineData(6, 3, "20")]
    public void Team_places_go_by_pairs_and_each_team_block_shows_its_prize(int place, int teamPlace, string prize)
    {
        var s = new SelectionData(6, PawnColor.RED) { playerType = PlayerType.ONLINE, isTeam = true, entryFeeAmount = 50 };
        s.winAmounts = new List<int> { 160, 60, 20 };
        Show(s, Ranking(6, place));
        Assert.Equal(teamPlace, _menu.playerRank);
        Assert.Equal(3, _menu.m_GameOverTeamProfiles.Count(b => b.gameObject.activeSelf));
        var block = _menu.m_GameOverTeamProfiles[teamPlace - 1];
        Assert.True(block.playerBackgroundImage!.gameObject.activeSelf);
        // Both members' rows show the full team prize; it is not split between them.
        Assert.All(block.profiles, r => Assert.Equal(prize, r.prizeText!.text));
        // The third block holds the fifth and sixth records.
        Assert.Equal(Ranking(6, place)[4].PlayerName, _menu.m_GameOverTeamProfiles[2].profiles[0].nameText!.text);
        // Only the first team can collect. The second team's row shows 60, yet its buttons are
        // Lobby and a refund of the bare fee of 50.
        var expected = teamPlace == 1 ? new[] { (Collect, "160"), (CollectMulti, "320") } : new[] { (B.Lobby, ""), (Refund, "50") };
        Assert.Equal(expected, Visible());
    }

    /// <summary>
    /// A computer match and an online fourth place both offer Lobby, so Escape takes it. An online
    /// first place offers Collect instead; there Escape must neither leave nor pay, so that the
    /// prize is not lost by a key press.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.COMPUTER, 1, true)]
    [InlineData(PlayerType.ONLINE, 4, true)]
    [InlineData(PlayerType.ONLINE, 1, false)]
    public void The_back_key_takes_the_lobby_button_only_when_it_is_offered(PlayerType type, int place, bool leaves)
    {
        var s = type == PlayerType.ONLINE ? Online() : new SelectionData(4, PawnColor.RED) { playerType = type };
        int before = Coins;
        Show(s, Ranking(4, place));
        _host.PressKey(Key.Escape);
        _host.RunSeconds(1f);
        Assert.Equal(leaves ? new[] { B.Lobby } : Array.Empty<GameOverButtonType>(), _answers);
        Assert.Equal(before, Coins);
        // Closed, the screen leaves the back key to others.
        _menu.Hide(null);
        _host.PressKey(Key.Escape);
        _host.RunSeconds(1f);
        // The count has to stay as it was after the first key press: a hidden menu adds no second
        // answer.
        Assert.Equal(leaves ? 1 : 0, _answers.Count);
    }

    [Fact]
    public void Without_a_selection_the_screen_answers_lobby_rather_than_stay_empty()
    {
        // Nothing is clicked here: the menu must answer by itself, or a caller waiting for a
        // choice would be stuck on an empty screen.
        _menu.Show(Ranking(4, 1), _answers.Add, true, null, false);
        _host.RunSeconds(1f);
        Assert.Equal(new[] { B.Lobby }, _answers);
    }
}
