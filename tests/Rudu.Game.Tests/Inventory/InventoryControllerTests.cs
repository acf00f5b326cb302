/*
 * Drives purchases by tapping cards and popup cells, then checks that the places holding an item's
 * state agree: the stored document's record, the catalogue item's saveInfo and the text on the
 * card. A tap asks for a payment and the item changes when the answer comes. Ad requests wait in
 * OpenAds until the test calls them with shown or not shown, while coin payments are settled
 * within the tap. Restart reloads everything, which shows what was really saved.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;
using Rudu.Game.Lobby.Inventory;

namespace Rudu.Game.Tests.Inventory;

/// <summary>The ownership rules as the player meets them: ads, coins, equipping, saving, and the profile popup.</summary>
public sealed class InventoryControllerTests : InventoryTestBase
{
    [Fact]
    public void Ads_count_up_one_watched_ad_at_a_time_a_missed_ad_changes_nothing_and_a_second_tap_while_one_is_open_is_ignored()
    {
        OpenItems();
        var candy = Record(InventoryType.BOARD, "board_candy");
        Assert.Equal((PurchaseType.ADS, 3), (candy.purchaseType, candy.targetAmount));
        // Two of three ads are already counted, so one more shown ad is enough to unlock the item.
        candy.currentAmount = 2;

        TapAction(InventoryType.BOARD, "board_candy");
        Assert.Single(OpenAds);
        Assert.Equal(new[] { AdPlacementType.InventoryPurchase }, AdPlacements);
        // The purchase stays open until the test calls the stored callback, which is what blocks
        // the taps below.
        Assert.True(Controller.isPurchasing);
        // While the ad is open, other taps do nothing.
        SetCoins(1000);
        TapAction(InventoryType.BOARD, "board_ocean");
        TapAction(InventoryType.BOARD, "board_candy");
        Assert.Single(OpenAds);
        Assert.Equal(1000, Coins);
        Assert.Equal(PurchaseType.COIN, Record(InventoryType.BOARD, "board_ocean").purchaseType);

        // Not shown: the count stays and the next tap asks again.
        OpenAds[0](false);
        Assert.False(Controller.isPurchasing);
        // An ad that was not shown must leave the record as it was and raise no event, yet still
        // clear isPurchasing, or the next tap would be ignored.
        Assert.Equal((PurchaseType.ADS, 2), (candy.purchaseType, candy.currentAmount));
        Assert.Empty(Events);
        TapAction(InventoryType.BOARD, "board_candy");
        Assert.Equal(2, OpenAds.Count);

        // Shown: the third ad unlocks it, and the event carries the count.
        OpenAds[1](true);
        OpenAds[1](true); // a second answer to one request changes nothing
        Assert.Equal((PurchaseType.EQUIPE, 3), (candy.purchaseType, candy.currentAmount));
        // The event names the item "candy", not by the id "board_candy" used for lookups. A single
        // entry also shows that the repeated answer raised no second event.
        Assert.Equal(new[] { (InventoryType.BOARD, "candy", PurchaseType.EQUIPE, 3) }, Events);
        Assert.Equal("USE", Menu.GetItem(InventoryType.BOARD, "board_candy")!.purchaseButton!.valueText!.text);
        // The catalogue item and the player's saved inventory must follow the document record,
        // since other code may read the state from any of them.
        Assert.Equal(PurchaseType.EQUIPE, Item(InventoryType.BOARD, "board_candy").saveInfo.purchaseType);
        Assert.Equal(PurchaseType.EQUIPE, PlayerRepository.Instance!.player.playerInventory.GetInventoryItem(InventoryType.BOARD, "board_candy")!.purchaseType);
    }

    [Fact]
    public void A_coin_item_is_refused_with_a_toast_when_one_coin_short_bought_with_enough_and_equipped_by_the_next_tap()
    {
        OpenItems();
        // The price is 500, so 499 is the closest balance that must still be refused, with nothing
        // deducted and no purchase left open.
        SetCoins(499);
        TapAction(InventoryType.BOARD, "board_ocean");
        Assert.Equal(new[] { "Not Enough Coins|#ff0000ff|2" }, Toasts);
        Assert.Equal(499, Coins);
        Assert.Equal(PurchaseType.COIN, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.False(Controller.isPurchasing);

        // 600 - 500 leaves 100. The second tap below equips the board and must not charge again,
        // so the balance stays at 100.
        SetCoins(600);
        TapAction(InventoryType.BOARD, "board_ocean");
        Assert.Equal(100, Coins);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.BOARD, "board_classic").purchaseType); // buying does not equip

        TapAction(InventoryType.BOARD, "board_ocean");
        Assert.Equal(100, Coins);
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_classic").purchaseType);
        Assert.Equal("IN USE", Menu.GetItem(InventoryType.BOARD, "board_ocean")!.purchaseButton!.valueText!.text);
        Assert.Equal("USE", Menu.GetItem(InventoryType.BOARD, "board_classic")!.purchaseButton!.valueText!.text);
        Assert.Same(Item(InventoryType.BOARD, "board_ocean"), Hub.GetSelectedItem(InventoryType.BOARD));
        // The board chosen here has to reach the data of the next match, where the first entry is
        // the player.
        Assert.Equal("board_ocean", Data.GetPlayerInfos(2, PlayerType.COMPUTER)[0].boardId);

        // The item in use ignores taps; the screen shows it first next time.
        TapAction(InventoryType.BOARD, "board_ocean");
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        NavSystemController.Instance!.ButtonClicked(NavButtonType.Home);
        OpenItems();
        Assert.Equal(new[] { "board_ocean", "board_classic" }, Shown(InventoryType.BOARD).Take(2));
    }

    [Fact]
    public void Equipping_leaves_exactly_one_item_in_use_even_when_the_document_held_two()
    {
        var boards = Doc.GetGroup(InventoryType.BOARD)!.items;
        // The classic board is in use from the start, so marking the forest board as well gives
        // two. Both the record and the catalogue's saveInfo are set, so neither copy hides the
        // conflict.
        Record(InventoryType.BOARD, "board_forest").purchaseType = PurchaseType.EQUIPPED;
        Item(InventoryType.BOARD, "board_forest").saveInfo.purchaseType = PurchaseType.EQUIPPED;
        // The midnight board is normally a task item. Making it owned lets the tap equip it
        // instead of counting a step.
        Record(InventoryType.BOARD, "board_midnight").purchaseType = PurchaseType.EQUIPE;
        Assert.Equal(2, boards.Count(r => r.purchaseType == PurchaseType.EQUIPPED));

        OpenItems();
        TapAction(InventoryType.BOARD, "board_midnight");
        Assert.Equal(new[] { "board_midnight" }, boards.Where(r => r.purchaseType == PurchaseType.EQUIPPED).Select(r => r.itemId));
        // Clearing the extra item in the document alone is not enough: the catalogue's copies and
        // the cards on the page must show a single item in use too.
        Assert.Equal(new[] { "board_midnight" }, Hub.GetItemDataList(InventoryType.BOARD).Where(i => i.saveInfo.purchaseType == PurchaseType.EQUIPPED).Select(i => i.saveInfo.itemId));
        Assert.All(new[] { "board_classic", "board_forest" }, id => Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, id).purchaseType));
        Assert.Equal(1, Menu.GetInventoryTab(InventoryType.BOARD)!.items.Count(w => w.purchaseType == PurchaseType.EQUIPPED));
    }

    [Fact]
    public void An_item_missing_from_the_stored_document_is_appended_when_bought_and_is_still_owned_after_a_restart()
    {
        // The stored document lacks the board group's ocean entry and the whole dice group.
        Doc.GetGroup(InventoryType.BOARD)!.items.RemoveAll(r => r.itemId == "board_ocean");
        Doc.itemData.RemoveAll(g => g.type == InventoryType.DICE);
        Assert.NotNull(Controller.GetItemInfo(InventoryType.BOARD, "board_ocean")); // the catalogue's live record
        OpenItems();
        SetCoins(800);
        TapAction(InventoryType.BOARD, "board_ocean");
        Tap(Menu.buttons.First(b => b.type == InventoryType.DICE));
        TapAction(InventoryType.DICE, "dice_ruby");
        // 800 - 500 - 250 leaves 50, the balance expected again after the restart.
        Assert.Equal(800 - 500 - 250, Coins);
        // These lookups go to the document, so the purchases must have added the missing board
        // entry and a new dice group.
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.DICE, "dice_ruby").purchaseType);

        Restart();
        Assert.Equal(50, Coins);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.DICE, "dice_ruby").purchaseType);
        // Appending must not leave two entries for one id once the document has been loaded again.
        Assert.Single(Doc.GetGroup(InventoryType.BOARD)!.items, r => r.itemId == "board_ocean");
        OpenItems();
        Assert.Equal("USE", Menu.GetItem(InventoryType.BOARD, "board_ocean")!.purchaseButton!.valueText!.text);
    }

    [Fact]
    public void A_purchase_nobody_answers_is_refused_at_once_and_later_taps_still_work()
    {
        OpenItems();
        // Destroying this component takes away what answers payments; the two frames let the
        // removal take effect before the tap.
        Component.Destroy(Data);
        Host.RunFrames(2);
        TapAction(InventoryType.BOARD, "board_ocean");
        // With no answer coming, the purchase has to be closed at once. If isPurchasing stayed
        // set, all later taps would be swallowed.
        Assert.False(Controller.isPurchasing);
        Assert.Equal(PurchaseType.COIN, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Contains(LogLines, l => l.Contains("nothing answers the payment"));

        bool? asked = null;
        // This handler answers yes straight away, so the unlock happens within the tap and does
        // not depend on the coin balance.
        Hub.OnItemPurchase += (type, amount, answer) => { asked = true; answer!(true); };
        TapAction(InventoryType.BOARD, "board_ocean");
        Assert.True(asked);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
    }

    /// <summary>
    /// Raising the upgrade through the hub must not be a way around payment: unpaid and locked
    /// states stay as they are, and an owned item becomes the one in use.
    /// </summary>
    [Theory]
    [InlineData("board_candy", PurchaseType.ADS, PurchaseType.ADS)]
    [InlineData("board_midnight", PurchaseType.TASK, PurchaseType.TASK)]
    [InlineData("board_ocean", PurchaseType.COIN, PurchaseType.COIN)]
    [InlineData("board_ocean", PurchaseType.LOCK, PurchaseType.LOCK)]
    [InlineData("board_ocean", PurchaseType.EQUIPE, PurchaseType.EQUIPPED)]
    public void An_upgrade_raised_through_the_hub_only_equips_an_owned_item(string id, PurchaseType before, PurchaseType after)
    {
        var r = Record(InventoryType.BOARD, id);
        r.purchaseType = before;
        // One below the target is the most telling start: if the call counted a step, the ads or
        // task item would unlock and the amount would differ from `count`.
        r.currentAmount = r.targetAmount - 1;
        int count = r.currentAmount;
        Hub.ItemUpgrade(InventoryType.BOARD, id);
        Assert.Equal((after, count), (r.purchaseType, r.currentAmount));
    }

    /// <summary>
    /// The rule for one record, case by case. ADS and TASK unlock once the current amount reaches
    /// the target, so 2 of 3 stays and 0 of 0 unlocks. COIN and GEMS unlock whatever the amounts
    /// say, as with 0 of 500. EQUIPE moves on to EQUIPPED, which is final. LOCK, EVENT and NONE
    /// stay even when the amount is past the target, as with 99 of 1.
    /// </summary>
    [Theory]
    [InlineData(PurchaseType.ADS, 2, 3, PurchaseType.ADS)]
    [InlineData(PurchaseType.ADS, 3, 3, PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.TASK, 5, 5, PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.TASK, 0, 0, PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.COIN, 0, 500, PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.GEMS, 0, 15, PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.LOCK, 99, 1, PurchaseType.LOCK)]
    [InlineData(PurchaseType.EQUIPE, 0, 0, PurchaseType.EQUIPPED)]
    [InlineData(PurchaseType.EQUIPPED, 0, 0, PurchaseType.EQUIPPED)]
    [InlineData(PurchaseType.NONE, 0, 0, PurchaseType.NONE)]
    [InlineData(PurchaseType.EVENT, 9, 1, PurchaseType.EVENT)]
    public void The_state_rule(PurchaseType before, int current, int target, PurchaseType after)
    {
        var r = new ItemInfo { purchaseType = before, currentAmount = current, targetAmount = target };
        InventoryController.UpgradeItemInfo(r, -1);
        Assert.Equal(after, r.purchaseType);
    }

    [Fact]
    public void Steps_count_at_once_and_a_task_item_unlocks_at_its_target()
    {
        OpenItems();
        var midnight = Record(InventoryType.BOARD, "board_midnight");
        Assert.Equal((PurchaseType.TASK, 5), (midnight.purchaseType, midnight.targetAmount));
        // A task step needs no outside answer, so the amount rises within the tap. The fifth tap
        // brings it to the target of 5 and unlocks the board; it does not equip it.
        for (int i = 1; i <= 5; i++)
        {
            TapAction(InventoryType.BOARD, "board_midnight");
            Assert.Equal(i, midnight.currentAmount);
        }
        Assert.Equal(PurchaseType.EQUIPE, midnight.purchaseType);
        Assert.Empty(OpenAds);
        // Steps that do not unlock raise an event too, so five taps give five.
        Assert.Equal(5, Events.Count);
    }

    [Fact]
    public void Choosing_an_owned_avatar_in_the_profile_equips_it_for_the_header_the_next_match_and_after_a_restart()
    {
        // Mia has to be owned already; for an unowned item the tap on its cell would open the
        // preview instead of equipping it.
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.AVATAR, "avatar_mia").purchaseType);
        PlayerDataManager.Instance!.PlayerProfileView(null, true);
        Seconds(0.5f);
        Host.Click("AVATARTab");
        var cell = PlayerProfileMenu.Instance!.GetProfileTabMenu(InventoryType.AVATAR)!.inventoryItems.First(c => c.inventoryInfo.id == "avatar_mia");
        Tap(cell.button);
        Seconds(0.5f);

        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.AVATAR, "avatar_mia").purchaseType);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.AVATAR, "avatar_leo").purchaseType);
        Assert.True(cell.isSelected);
        var mia = Item(InventoryType.AVATAR, "avatar_mia").preview!;
        // The header shows the rounded form of the preview. Comparing by reference works because
        // RoundPicture.Of gives the same sprite for the same picture.
        Assert.Same(Rudu.Game.Lobby.UI.RoundPicture.Of(mia), LobbyManager.Instance!.playerProfile!.playerPhoto!.sprite);
        Assert.Equal("avatar_mia", Data.GetPlayerInfos(2, PlayerType.COMPUTER)[0].avatarId);

        // The silver frame too.
        Host.Click("FRAMETab");
        // Avatar and frame are separate groups, so equipping the frame must leave the avatar in
        // use; both are checked again after the restart.
        var silver = PlayerProfileMenu.Instance.GetProfileTabMenu(InventoryType.FRAME)!.inventoryItems.First(c => c.inventoryInfo.id == "frame_silver");
        Tap(silver.button);
        Seconds(0.5f);
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.FRAME, "frame_silver").purchaseType);
        Assert.Equal("frame_silver", Data.GetPlayerInfos(2, PlayerType.COMPUTER)[0].frameId);

        Restart();
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.AVATAR, "avatar_mia").purchaseType);
        Assert.Equal(PurchaseType.EQUIPPED, Record(InventoryType.FRAME, "frame_silver").purchaseType);
        Assert.Equal("avatar_mia", Data.GetPlayerInfos(2, PlayerType.COMPUTER)[0].avatarId);
        Seconds(1f);
        Assert.Same(Rudu.Game.Lobby.UI.RoundPicture.Of(Item(InventoryType.AVATAR, "avatar_mia").preview!), LobbyManager.Instance!.playerProfile!.playerPhoto!.sprite);
    }

    [Fact]
    public void A_locked_item_in_the_profile_opens_the_preview_above_the_profile_popup()
    {
        PlayerDataManager.Instance!.PlayerProfileView(null, true);
        Seconds(0.5f);
        Host.Click("BOARDTab");
        var cell = PlayerProfileMenu.Instance!.GetProfileTabMenu(InventoryType.BOARD)!.inventoryItems.First(c => c.inventoryInfo.id == "board_ocean");
        Tap(cell.button);
        Seconds(0.4f);
        Assert.True(Preview.IsOpen);
        Assert.Equal((InventoryType.BOARD, "board_ocean"), Preview.Shown);
        // It takes the click over the profile popup.
        SetCoins(500);
        Tap(Preview.boardItemUI!.bottomButton);
        Assert.Equal(0, Coins);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        // One Escape closes the topmost popup and must leave the profile popup open.
        Host.PressKey(Key.Escape);
        Seconds(0.3f);
        Assert.False(Preview.IsOpen);
        Assert.True(PlayerProfileMenu.Instance.isActive);
    }
}
