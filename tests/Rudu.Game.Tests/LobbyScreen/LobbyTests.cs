/*
 * Drives the lobby through clicks, key presses and direct calls, then checks the selection,
 * wallet, scene and widgets that result. LobbyScreenTests boots a full game through MatchHost for
 * each test and reaches the live lobby through static singletons, so its shortcuts work only while
 * that host is up. Its tests run the host for a while before reading anything that changes over
 * frames. The two smaller classes need no lobby: one checks the tab width sum, the other builds
 * the fee stepper alone on a bare canvas.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;
using Rudu.Game.Lobby;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;
using Rudu.Game.Tests.MatchFlow;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.LobbyScreen;

/// <summary>The lobby booted on the headless host: its tab bar, its popups' start road and its credit road.</summary>
public sealed class LobbyScreenTests : IDisposable
{
    readonly MatchHost _h = new(21);

    public void Dispose() => _h.Dispose();

    HeadlessHost Host => _h.Host;
    static LobbyManager Lobby => LobbyManager.Instance!;
    static NavSystemController Bar => Lobby.navSystemController!;
    static SelectionMenu Menu => Lobby.selectionMenu!;
    static CanvasGroup HomeGroup => Lobby.mainMenu!.canvasGroup!;

    [Fact]
    public void The_bar_gives_the_selected_tab_250_and_each_other_tab_207_5_and_a_tab_shows_only_its_page()
    {
        Assert.Equal(1080f, ((RectTransform)Bar.transform).rect.width);
        Assert.Equal(5, Bar.buttons.Count);
        // The four other tabs share what the selected one leaves: (1080 - 250) / 4 = 207.5.
        Assert.Equal(207.5f, Bar.unselectedWidth);
        Host.RunSeconds(0.5f);
        Assert.Equal(NavButtonType.Home, Bar.Selected);
        Assert.All(Bar.buttons, b => Assert.Equal(b.buttonType == NavButtonType.Home ? 250f : 207.5f, b.rectTransform!.sizeDelta.X, 3));
        Assert.Equal(1f, HomeGroup.alpha);

        Host.Click("TabShop");
        Host.RunSeconds(0.5f);
        Assert.Equal(NavButtonType.Shop, Bar.Selected);
        Assert.Equal(0f, HomeGroup.alpha);
        // Home has no entry among the selected tab pages; its panel shows through the main menu's
        // canvas group, which is why the last check expects no selected page at all.
        Assert.Equal(new[] { NavButtonType.Shop }, Lobby.tabPages.Where(p => p.IsSelected).Select(p => p.buttonType));
        Assert.Equal(250f, Bar.Get(NavButtonType.Shop)!.rectTransform!.sizeDelta.X, 3);

        Host.Click("TabHome");
        Host.Click("TabHome"); // again on the selected tab: the same steps, the home panel stays in
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, HomeGroup.alpha);
        Assert.DoesNotContain(Lobby.tabPages, p => p.IsSelected);
    }

    SelectionMenu Open(PlayerType type) => _h.OpenSetUp(type);

    static bool Shown(SelectionItemUI b) => b.gameObject.activeInHierarchy;

    static IEnumerable<int> OfferedCounts => Menu.playerCountButtons.Where(Shown).Select(b => b.ItemInfo.Index);
    static IEnumerable<PawnColor> OfferedColors => Menu.colorButtons.Where(Shown).Select(b => b.ItemInfo.pawnColor);
    /// <summary>
    /// The chosen count is the button that cannot be clicked. Single throws when none or several
    /// are disabled, so this also checks that exactly one count is chosen.
    /// </summary>
    static int ChosenCount => Menu.playerCountButtons.Single(b => !b.Button!.interactable).ItemInfo.Index;

    [Fact]
    public void The_computer_set_up_opens_at_two_red_classic_and_offers_two_to_four_seats_without_purple_or_pink()
    {
        Open(PlayerType.COMPUTER);
        // This reference is kept across the clicks below, so the menu has to change this object in
        // place for the later checks on it to pass.
        var s = Menu.selectionData;
        Assert.Equal((2, PawnColor.RED, GameMode.CLASSIC, false, PlayerType.COMPUTER), (s.playerCount, s.pawnColor, s.gameMode, s.isTeam, s.playerType));
        // Until someone types a name, a seat is called after its colour.
        Assert.Equal(new[] { "RED", "YELLOW" }, s.selectionPlayers.Select(p => p.name));
        Assert.Equal(2, ChosenCount);
        Assert.False(Menu.colorButtons[0].Button!.interactable); // RED is the chosen colour
        Assert.Equal(new[] { 2, 3, 4 }, OfferedCounts);
        Assert.True(Menu.colorSelection!.activeInHierarchy);
        Assert.False(Menu.nameSelection!.activeInHierarchy);
        Assert.False(Menu.entryFee!.gameObject.activeInHierarchy);
        Assert.False(Lobby.navSystemController!.canvasGroup!.interactable); // the bar steps aside while the popup is open

        // The round ends on four seats, so that all four colours are on offer for the exact list
        // checked after the loop.
        foreach (var count in new[] { "3p", "4p", "2p", "4p" })
        {
            Host.Click(count);
            Assert.DoesNotContain(PawnColor.PURPLE, OfferedColors);
            Assert.DoesNotContain(PawnColor.PINK, OfferedColors);
        }
        Assert.Equal(new[] { PawnColor.RED, PawnColor.BLUE, PawnColor.YELLOW, PawnColor.GREEN }, OfferedColors);
        // Counting from here makes the check exact: two clicks must add two sounds, neither fewer
        // nor more.
        int clicks = Host.Audio.Played.Count(c => c == "button_click");
        Host.Click("ColorGREEN");
        Host.Click("QUICK");
        Assert.Equal(clicks + 2, Host.Audio.Played.Count(c => c == "button_click"));
        Assert.Equal((4, PawnColor.GREEN, GameMode.QUICK), (s.playerCount, s.pawnColor, s.gameMode));

        // Escape closes it; the home panel and the bar come back, and the next opening starts afresh.
        Host.PressKey(Key.Escape);
        Host.RunSeconds(0.5f);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, HomeGroup.alpha);
        Assert.True(Bar.canvasGroup!.interactable);
        // The menu's data is read again after reopening, because the earlier choices of four
        // seats, green and quick must not carry over.
        Open(PlayerType.COMPUTER);
        Assert.Equal((2, PawnColor.RED, GameMode.CLASSIC), (Menu.selectionData.playerCount, Menu.selectionData.pawnColor, Menu.selectionData.gameMode));
    }

    [Fact]
    public void Pass_and_play_with_six_seats_and_teams_orders_the_name_fields_by_team()
    {
        Open(PlayerType.PVP);
        Host.Click("6p");
        Host.Click("TeamToggle/Toggle");
        var s = Menu.selectionData;
        Assert.True(s.isTeam);
        Assert.False(Menu.nameSelection!.activeInHierarchy);
        var fields = Menu.teamNameHolder!.playerNameInputFields;
        Assert.All(fields, f => Assert.True(f.gameObject.activeInHierarchy)); // the third row shows for six seats
        // Looks up each colour's team from the board data for six seats with red as the local
        // colour, so the expected order does not depend on which colours happen to be paired.
        var groups = BoardDataHelper.GetPlayerBoardData(6, PawnColor.RED, true)!.BoardDatas.ToDictionary(d => d.pawnColor, d => d.playerGroup);
        Assert.Equal(new[] { PlayerGroup.TEAM_A, PlayerGroup.TEAM_A, PlayerGroup.TEAM_B, PlayerGroup.TEAM_B, PlayerGroup.TEAM_C, PlayerGroup.TEAM_C },
            fields.Select(f => groups[f.ItemInfo.pawnColor]));
        // The range [^1..] keeps the last character of the placeholder, which is the seat's number
        // inside its team, so the count restarts with each pair.
        Assert.Equal(new[] { "1", "2", "1", "2", "1", "2" }, fields.Select(f => ((Label)f.InputField!.placeholder!).text[^1..]));

        // A name typed into a team field names the seat of that field's colour.
        var second = fields[1];
        second.InputField!.text = "Mia";
        Assert.Equal("Mia", s.selectionPlayers.Single(p => p.color == second.ItemInfo.pawnColor).name);

        // Going from six seats to five has to end team play everywhere at once: the flag, the
        // toggle, its knob and the team fields go back, and the plain name fields return, one per
        // seat.
        Host.Click("5p");
        Assert.False(s.isTeam);
        Assert.False(Menu.teamToggle!.isOn);
        Assert.Equal(0f, ((RectTransform)Menu.teamToggle.gameObject.Find("Knob")!.transform).anchorMin.X); // the knob shows off too
        Assert.False(Menu.teamNameHolder.gameObject.activeInHierarchy);
        Assert.True(Menu.nameSelection.activeInHierarchy);
        Assert.Equal(5, Menu.playerNameInputFields.Count(Shown));
        // The note beside the toggle stays but is dimmed to 0.2.
        Assert.Equal(0.2f, Menu.teamToggleInfo!.alpha);
    }

    [Fact]
    public void Mini_resets_to_two_seats_and_hides_five_and_six_which_classic_brings_back_only_for_pass_and_play()
    {
        Open(PlayerType.PVP);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, OfferedCounts);
        // Five seats are chosen first because mini does not offer them; the menu has to fall back
        // to two instead of keeping a count whose button is hidden.
        Host.Click("5p");
        Host.Click("MINI");
        Assert.Equal(2, Menu.selectionData.playerCount);
        Assert.Equal(2, ChosenCount);
        Assert.Equal(new[] { 2, 3, 4 }, OfferedCounts);
        Host.Click("CLASSIC");
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, OfferedCounts);

        // A typed name is the seat's until the count changes; the field keeps its text.
        Host.Click("4p");
        // The plain name fields are indexed by the numeric value of the colour, so their order
        // must follow the PawnColor enum.
        var blue = Menu.playerNameInputFields[(int)PawnColor.BLUE];
        blue.InputField!.text = "Sam";
        Assert.Equal("Sam", Menu.selectionData.selectionPlayers.Single(p => p.color == PawnColor.BLUE).name);
        Host.Click("3p");
        // Changing the count builds the seats anew with their colour names, although the field
        // still shows Sam. Blue has to be among the three seats, or Single would throw.
        Assert.Equal("BLUE", Menu.selectionData.selectionPlayers.Single(p => p.color == PawnColor.BLUE).name);
        Assert.Equal("Sam", blue.InputField.text);
        blue.InputField.text = "A much longer name";
        // The typed text has 18 characters, so this holds only while the limit is 18 or less and
        // the field cuts the text to it.
        Assert.Equal(SelectionItemUI.NameCharacterLimit, blue.InputField.text.Length);
    }

    [Fact]
    public void Play_hands_the_chosen_selection_to_the_match()
    {
        // The callback makes its choices in the set-up popup, and the match that comes back must
        // carry them instead of the defaults.
        var m = _h.StartFromLobby(PlayerType.COMPUTER, _ =>
        {
            Host.Click("4p");
            Host.Click("ColorGREEN");
            Host.Click("QUICK");
        });
        var s = m.selectionData!;
        Assert.Equal((4, PawnColor.GREEN, GameMode.QUICK, PlayerType.COMPUTER), (s.playerCount, s.pawnColor, s.gameMode, s.playerType));
        // Seat 0 is the local player, so it has to take the chosen colour.
        Assert.Equal(PawnColor.GREEN, m.GetPlayer(0)!.PlayerData.pawnColor);
    }

    [Fact]
    public void Online_play_is_refused_while_the_coins_do_not_cover_the_fee_and_starts_with_fee_and_prizes_once_they_do()
    {
        var wallet = PlayerDataManager.Instance!;
        int coins = wallet.GetCurrencyAmount(CurrencyType.COIN);
        // Empties the wallet whatever the new profile starts with; the guard skips a debit of
        // zero.
        if (coins > 0) wallet.SubCurrency(CurrencyType.COIN, coins);
        Open(PlayerType.ONLINE);
        var fee = Menu.entryFee!;
        Assert.True(fee.gameObject.activeInHierarchy);
        Assert.False(Menu.PlayButton!.interactable);
        Assert.Equal(SelectionMenu.ToastNotEnoughCoins, ToastMessage.Instance!.messageText!.text);
        Assert.Equal(fee.notEnoughFeeColor, fee.entryFeeText!.color);

        // Credits exactly the fee, so this also shows that a balance equal to the fee is enough.
        // No frame runs before the next checks, so the menu must react within the credit itself.
        wallet.AddCurrency(CurrencyType.COIN, fee.currentEntryFree);
        Assert.True(Menu.PlayButton.interactable);
        Assert.Equal(Color.White, fee.entryFeeText.color);

        var m = _h.PlayFromSetUp();
        Assert.Equal(fee.entityFees[0], m.selectionData!.entryFeeAmount);
        // Two seats pay one fee each, so the pot is twice the first fee step, and the prizes are
        // worked out from that pot.
        Assert.Equal(SelectionEntryFee.GetWinnerAmountList(2, 2 * fee.entityFees[0], false), m.selectionData.winAmounts);
        // The wallet held just the fee, so zero shows that it was taken once.
        Assert.Equal(0, wallet.GetCurrencyAmount(CurrencyType.COIN));
    }

    [Fact]
    public void A_friends_selection_and_an_incomplete_one_are_refused_with_a_toast()
    {
        // A friends game is turned away before the popup opens, so only the toast shows that the
        // click was noticed.
        Lobby.OnGamePlay(PlayerType.FRIENDS);
        Host.RunFrames(2);
        Assert.False(Menu.IsOpen);
        Assert.Equal(SelectionMenu.ToastFriends, ToastMessage.Instance!.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, ToastMessage.Instance.messageText.color);

        Open(PlayerType.COMPUTER);
        var handed = new List<SelectionData>();
        // Takes the place of the menu's own play handler, so a selection that slipped through
        // would land in this list.
        Menu.onPlayButtonClickedAction = handed.Add;
        // Three refusals follow: no colour, then one seat removed while the player count still
        // says two, then the friends type. The colour is put back before the second, so each has
        // its own cause.
        Menu.selectionData.pawnColor = PawnColor.NONE;
        Menu.GamePlayStart();
        Menu.selectionData.pawnColor = PawnColor.RED;
        Menu.selectionData.selectionPlayers.RemoveAt(1);
        Menu.GamePlayStart();
        Menu.selectionData.playerType = PlayerType.FRIENDS;
        Menu.GamePlayStart();
        Assert.Empty(handed);
        Assert.False(Menu.gameplayActive);
        // A refused start must leave the button usable, or the player could not correct the choice
        // and try again.
        Assert.True(Menu.PlayButton!.interactable);
        Assert.Equal(SelectionMenu.ToastFriends, ToastMessage.Instance.messageText.text);
        // The wait gives a scene change that was wrongly started time to show.
        Host.RunSeconds(1f);
        Assert.Equal(SceneNames.Lobby, SceneController.Instance!.currentSceneName);
    }

    [Fact]
    public void Continue_whose_rewarded_ad_is_not_shown_starts_nothing_and_keeps_the_save()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        // Plays on until a full round has passed and a save exists, since without one the popup
        // would have no game to continue.
        _h.Play(() => m.turnRound >= 1 && SaveStore.Exists(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)), 120, "a saved turn");
        m.OnLobbyMenu();
        Host.RunSeconds(0.5f);
        Host.Click(ConfirmationMenu.DefaultSuccessLabel);
        Host.RunUntil(MatchHost.InLobby, 30, "the lobby");
        Host.RunSeconds(1f);

        Open(PlayerType.COMPUTER);
        Assert.True(Menu.lastPlayButton!.gameObject.activeInHierarchy);
        ((LocalAdNetwork)AdMediation.Service).Settings.FailNextShows = 1;
        Host.Click(SelectionMenuView.ContinueLabel);
        // The network was told to fail its next show, so the wait covers the failed ad; the popup
        // must still be open and the save intact, ready for another try.
        Host.RunSeconds(6f);
        Assert.True(MatchHost.InLobby());
        Assert.True(Menu.IsOpen);
        Assert.False(Menu.gameplayActive);
        Assert.True(SaveStore.Exists(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)));
    }

    /// <summary>
    /// Stars count from zero, so 4 is the fifth star. The value -1 lies below the first star and
    /// still leads to the feedback page.
    /// </summary>
    [Theory]
    [InlineData(4, UrlType.RATE_US)]
    [InlineData(3, UrlType.RATE_US_FEEDBACK)]
    [InlineData(0, UrlType.RATE_US_FEEDBACK)]
    [InlineData(-1, UrlType.RATE_US_FEEDBACK)]
    public void Five_stars_open_the_store_page_and_fewer_the_feedback_page(int star, UrlType expected)
    {
        var opened = new RecordingLinkOpener();
        UrlManager.Opener = opened;
        Lobby.OnRateSubmit(star);
        var link = UrlManager.Instance!.OpenUrlDatas.First(d => d.type == expected).url;
        // The opener receives the escaped absolute form, so the authored text goes through Uri
        // before the two are compared.
        Assert.Equal(new[] { new Uri(link).AbsoluteUri }, opened.Opened);
    }

    [Fact]
    public void A_credit_flies_to_the_counter_which_counts_to_what_the_wallet_holds_when_the_icons_land()
    {
        var wallet = PlayerDataManager.Instance!;
        var counter = Lobby.playerProfile!.GetCurrencyUI(CurrencyType.COIN)!;
        Host.RunSeconds(0.5f);
        int before = wallet.GetCurrencyAmount(CurrencyType.COIN);
        // The header has to agree with the wallet first, or the sums below would start from a
        // wrong base.
        Assert.Equal(before, counter.amount);

        Lobby.AddCurrency(CurrencyType.COIN, 500, Lobby.mainMenu!.transform);
        // The wallet is credited at once and only the display lags, so code that reads the balance
        // sees the new amount before the icons land.
        Assert.Equal(before + 500, wallet.GetCurrencyAmount(CurrencyType.COIN));
        Assert.Equal(before, counter.amount); // the counter waits for the icons
        wallet.SubCurrency(CurrencyType.COIN, 200); // a debit while they fly shows at once
        Assert.Equal(before + 300, counter.amount);
        Host.RunSeconds(3f);
        // With 500 in and 200 out the counter stays at 300 over the start. On landing it must show
        // what the wallet holds; adding the 500 again would count it twice.
        Assert.Equal(before + 300, counter.amount);

        // A currency with no counter in the header is still credited.
        int money = wallet.GetCurrencyAmount(CurrencyType.MONEY);
        // The source transform is null here, so the credit may not depend on having a place to fly
        // from.
        Lobby.AddCurrency(CurrencyType.MONEY, 7, null);
        Assert.Equal(money + 7, wallet.GetCurrencyAmount(CurrencyType.MONEY));
    }
}

public sealed class TabBarWidthTests
{
    /// <summary>
    /// The width is (bar - selected) / (count - 1). For 900, 300 and 4 that is 600 / 3 = 200; with
    /// two tabs the only other one takes all 830.
    /// </summary>
    [Theory]
    [InlineData(1080f, 250f, 5, 207.5f)]
    [InlineData(1080f, 250f, 2, 830f)]
    [InlineData(900f, 300f, 4, 200f)]
    public void Unselected_tabs_share_what_the_selected_one_leaves(float bar, float selected, int count, float expected) =>
        Assert.Equal(expected, NavSystemController.UnselectedWidth(bar, selected, count));
}

/// <summary>The entry-fee stepper and its prize table.</summary>
public sealed class EntryFeeTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a stepper with the given fee steps on a canvas of its own and runs one frame before
    /// handing it over; no wallet exists in this host.
    /// </summary>
    SelectionEntryFee Stepper(params int[] fees)
    {
        var canvas = Ui.CreateCanvas("Test").gameObject;
        var s = SelectionEntryFee.Build(canvas, 900, fees);
        _host.RunFrames(1);
        return s;
    }

    /// <summary>
    /// The pot is fee times seats, and 5 or 10 percent of it is not paid out. Four seats at 100
    /// make 400, split 60, 25 and 10 percent into 240, 100 and 40. Three seats at 25 make 75, split
    /// 70 and 25 percent and cut to 52 and 18. In teams each member is paid: four seats give both
    /// winners 45 percent, or 180. Five seats cannot form teams, so all prizes are zero.
    /// </summary>
    [Theory]
    [InlineData(100, 4, false, new[] { 240, 100, 40, 0 })]
    [InlineData(25, 3, false, new[] { 52, 18, 0 })]
    [InlineData(50, 2, false, new[] { 95, 0 })]
    [InlineData(100, 6, false, new[] { 360, 150, 60, 0, 0, 0 })]
    [InlineData(100, 4, true, new[] { 180, 0, 0, 0 })]
    [InlineData(100, 6, true, new[] { 210, 60, 0, 0, 0, 0 })]
    [InlineData(100, 5, true, new[] { 0, 0, 0, 0, 0 })]
    public void The_pot_is_split_by_place_with_one_prize_per_seat(int fee, int seats, bool team, int[] prizes)
    {
        var s = Stepper(fee);
        s.SetTeamPlayer(team);
        s.SetPlayer(seats);
        // The stepper's list is filled with zeros up to the seat count, so a finishing place can
        // index it directly.
        Assert.Equal(prizes, s.winners);
        _host.RunSeconds(0.3f);
        Assert.Equal(KMBFormat.ToKMBString(prizes[0]), s.winnerText!.text);
        Assert.Equal(KMBFormat.ToKMBString(fee), s.entryFeeText!.text);
    }

    [Fact]
    public void A_large_pot_is_shared_without_wrapping_round()
    {
        // Sixty percent of 2,000,000,000 fits in an int, but the product with 60 does not, so the
        // sum needs a wider type on the way. The second case cuts 95 percent of int.MaxValue down
        // to a whole number.
        Assert.Equal(new[] { 1_200_000_000, 500_000_000, 200_000_000 }, SelectionEntryFee.GetWinnerAmountList(6, 2_000_000_000, false));
        Assert.Equal(new[] { 2_040_109_464, 0 }, SelectionEntryFee.GetWinnerAmountList(2, int.MaxValue, false));
    }

    [Fact]
    public void Bad_fee_steps_are_dropped_and_none_left_falls_back_to_the_built_in_steps()
    {
        // A fee must be above zero, and six of them must fit in an int: 357,913,941 x 6 =
        // 2,147,483,646 just fits, while one more per seat would overflow.
        Assert.Equal(new[] { 100, 357_913_941 }, SelectionEntryFee.ValidateFees(new[] { 0, -5, 100, 357_913_941, 357_913_942 }, new[] { 1 }));
        Assert.Equal(new[] { 10, 20 }, SelectionEntryFee.ValidateFees(new[] { 0 }, new[] { 10, 20 }));
        Assert.Equal(new[] { 10, 20 }, SelectionEntryFee.ValidateFees(null, new[] { 10, 20 }));
        // Lists that are null, or empty once checked, are replaced by usable defaults, so the
        // lobby can still be built from a broken layout.
        var l = LobbyLayout.Checked(new LobbyLayout { entryFees = new() { -1 }, tabs = null!, sections = null!, modes = null!, setupTitles = null! });
        Assert.Equal(LobbyLayout.DefaultFees, l.entryFees);
        Assert.Equal(5, l.tabs.Count);
        Assert.Contains(l.sections, s => s.sectionType == l.gameplaySectionType && s.buttons.Count > 0);
    }

    [Fact]
    public void The_ends_of_the_steps_disable_their_button_and_do_not_move()
    {
        var s = Stepper(100, 500, 1000);
        s.SetPlayer(2);
        Assert.False(s.minusButton!.interactable);
        Assert.True(s.plusButton!.interactable);
        // Stepping down from the first fee must leave index and amount alone, even when the method
        // is called without the button.
        s.AddEntryFee(false);
        Assert.Equal((0, 100), (s.entryFeeIndex, s.currentEntryFree));
        s.plusButton.onClick.Invoke();
        s.plusButton.onClick.Invoke();
        // The third press comes at the last step and must change nothing: the index goes 0, 1, 2
        // and stays at 2.
        s.plusButton.onClick.Invoke();
        Assert.Equal((2, 1000), (s.entryFeeIndex, s.currentEntryFree));
        Assert.False(s.plusButton.interactable);
        Assert.True(s.minusButton.interactable);
        Assert.False(s.IsEnoughCoins); // no wallet, no coins
    }
}
