/*
 * Checks what the inventory screen shows and how it reacts to taps, new downloads and the way
 * back. Sorting and button texts are tested on hand-built cards and through the static Order and
 * FaceText methods. The other tests mostly open the real screen with OpenItems and read its tabs,
 * cards and preview. Cards change when they are handed an ItemInfo or when the hub or loader
 * announces new data, and a page is sorted again when it is next shown.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;
using Rudu.Game.Lobby.Inventory;

namespace Rudu.Game.Tests.Inventory;

/// <summary>The inventory screen: page order, card faces and looks, the preview, refreshes and the way back.</summary>
public sealed class InventoryScreenTests : InventoryTestBase
{
    /// <summary>
    /// The third row shows the whole rule. S and T are owned, so they lead in the order of their
    /// indexes 0 and 9. R and Q share index 1, and the locked Q goes behind R. P with index 2 comes
    /// last, although Q is locked: the index counts before the lock.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // id:sortIndex:state, ... -> shown order
        { "A:3:LOCK,B:1:COIN,C:2:EQUIPE,D:5:EQUIPPED", "D,C,B,A" },
        { "X:4:LOCK,Y:4:GEMS", "Y,X" },
        { "P:2:COIN,Q:1:LOCK,R:1:ADS,S:0:EQUIPE,T:9:EQUIPE", "S,T,R,Q,P" },
        // One place per id, even when a stale card of the same id is still on the page.
        { "M:1:COIN,M:1:EQUIPPED,N:2:COIN", "M,N" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_page_shows_the_item_in_use_then_the_owned_ones_then_the_rest_by_sort_index_with_locked_ones_last_among_equals(string cards, string expected)
    {
        // The tab sits on a canvas of its own, and one object serves as both the tab and the
        // parent of its cards.
        var holder = Ui.Create("Holder", Ui.CreateCanvas("OrderTest").gameObject);
        var tab = holder.gameObject.AddComponent<InventoryTab>();
        tab.holder = holder;
        var widgets = cards.Split(',').Select(c => c.Split(':'))
            .Select(p => Widget(holder.gameObject, p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), Enum.Parse<PurchaseType>(p[2]))).ToList();
        tab.items.AddRange(widgets);
        tab.UpdateItemSibling();
        var placed = InventoryTab.Order(widgets);
        Assert.Equal(expected, string.Join(",", placed.Select(w => w.itemId)));
        // The computed order must also be the order of the child objects, because that is what the
        // page lays out. Taking just the placed count allows a duplicate card to remain behind
        // them.
        Assert.Equal(placed, holder.gameObject.Children.Take(placed.Count).Select(c => c.GetComponent<InventoryItemUI>()));
    }

    /// <summary>
    /// For COIN and GEMS, {0} is the price taken from `max`, shortened when large: 1500 becomes
    /// "1.5K". For ADS, TASK and LOCK, {0} is the current value, and {1} is the target for ADS and
    /// TASK. A max of -1 means there is no {1}, so "{0} watched" still fills while "{0}/{1}" stays
    /// raw. An unknown index or an unbalanced brace also returns the raw text instead of throwing.
    /// EQUIPE and EQUIPPED texts are not filled in at all.
    /// </summary>
    [Theory]
    [InlineData(PurchaseType.COIN, "{0}", 0, 1500, "1.5K")]
    [InlineData(PurchaseType.GEMS, "{0}", 0, 15, "15")]
    [InlineData(PurchaseType.ADS, "{0}/{1}", 2, 5, "2/5")]
    [InlineData(PurchaseType.TASK, "{0}/{1}", 4, 5, "4/5")]
    [InlineData(PurchaseType.TASK, "{0} of {2}", 1, 3, "{0} of {2}")]
    [InlineData(PurchaseType.ADS, "{0}/{1", 1, 3, "{0}/{1")]
    [InlineData(PurchaseType.EVENT, "}{0}", 1, 3, "}{0}")]
    [InlineData(PurchaseType.LOCK, "Locked", 0, 0, "Locked")]
    [InlineData(PurchaseType.LOCK, "Level {0}", 7, 0, "Level 7")]
    [InlineData(PurchaseType.ADS, "{0} watched", 2, -1, "2 watched")]
    [InlineData(PurchaseType.ADS, "{0}/{1}", 2, -1, "{0}/{1}")]
    [InlineData(PurchaseType.EQUIPE, "USE", 3, 3, "USE")]
    [InlineData(PurchaseType.EQUIPPED, "IN {0}", 3, 3, "IN {0}")]
    public void Face_texts_fill_their_numbered_placeholders_and_show_a_bad_format_as_it_stands(PurchaseType type, string message, int value, int max, string expected) =>
        Assert.Equal(expected, PurchaseButton.FaceText(type, message, value, max));

    [Fact]
    public void The_board_page_opens_first_with_the_item_in_use_first_and_the_cards_show_price_progress_and_look()
    {
        OpenItems();
        Assert.True(Menu.IsShown);
        Assert.Equal(1f, Menu.canvasGroup!.alpha);
        Assert.Equal(InventoryType.BOARD, Menu.currentInventoryType);
        Assert.Equal(new[] { "BOARD", "PAWN", "DICE", "AVATAR", "FRAME" }, Menu.buttons.Select(b => b.nameText!.text));
        Assert.All(Menu.buttons, b => Assert.Equal(b.type == InventoryType.BOARD, b.IsSelected));
        Assert.All(Menu.tabs, t => Assert.Equal(t.type == InventoryType.BOARD, t.IsShown));
        Assert.Equal(new[] { "board_classic", "board_ocean", "board_forest", "board_candy", "board_midnight" }, Shown(InventoryType.BOARD));

        var ocean = Menu.GetItem(InventoryType.BOARD, "board_ocean")!;
        Assert.Equal((PurchaseType.COIN, "500", State.UNLOCK), (ocean.purchaseButton!.purchaseType, ocean.purchaseButton.valueText!.text, ocean.resourceState));
        // A card carries several purchase buttons for different states; showing more than one
        // would offer conflicting actions.
        Assert.Single(ocean.purchaseButtons, f => f.gameObject.activeSelf);
        var classic = Menu.GetItem(InventoryType.BOARD, "board_classic")!;
        Assert.Equal((PurchaseType.EQUIPPED, "IN USE", State.SELECTED), (classic.purchaseButton!.purchaseType, classic.purchaseButton.valueText!.text, classic.resourceState));
        // The look comes from the card's list of resources by state. The null check afterwards
        // keeps two missing sprites from passing as equal.
        Assert.Same(classic.resources.First(r => r.state == State.SELECTED).background, classic.background!.sprite);
        Assert.NotNull(classic.background.sprite);

        // ADS at 2 of 5: its face and its bar; a target of 0 shows a full bar.
        var candy = Menu.GetItem(InventoryType.BOARD, "board_candy")!;
        // The card is fed a new ItemInfo built from the record, so these made-up amounts do not
        // reach the stored one.
        candy.UpdateItem(new ItemInfo(Record(InventoryType.BOARD, "board_candy")) { currentAmount = 2, targetAmount = 5 });
        Assert.Equal("2/5", candy.purchaseButton!.valueText!.text);
        Assert.Equal((0f, 5f, 2f), (candy.purchaseButton.slider!.minValue, candy.purchaseButton.slider.maxValue, candy.purchaseButton.slider.value));
        candy.UpdateItem(new ItemInfo(Record(InventoryType.BOARD, "board_candy")) { currentAmount = 0, targetAmount = 0 });
        // With minimum and maximum both 0, a plain division would be 0/0, which is NaN; the bar
        // has to read 1 instead.
        Assert.Equal(1f, candy.purchaseButton.slider.normalizedValue);
        Assert.False(float.IsNaN(candy.purchaseButton.slider.normalizedValue));

        // A TASK card keeps the look it had; LOCK greys it.
        var midnight = Menu.GetItem(InventoryType.BOARD, "board_midnight")!;
        // The look is remembered first because TASK has none of its own to expect; the check is
        // that the update leaves it alone.
        var before = midnight.resourceState;
        midnight.UpdateItem(new ItemInfo(Record(InventoryType.BOARD, "board_midnight")) { purchaseType = PurchaseType.TASK });
        Assert.Equal(before, midnight.resourceState);
        midnight.UpdateItem(new ItemInfo(Record(InventoryType.BOARD, "board_midnight")) { purchaseType = PurchaseType.LOCK });
        Assert.Equal((State.LOCK, "Locked"), (midnight.resourceState, midnight.purchaseButton!.valueText!.text));
        Assert.True(Host.HasText("Ocean") && Host.HasText("500") && Host.HasText("IN USE"));

        Tap(Menu.buttons.First(b => b.type == InventoryType.FRAME));
        Assert.Equal(InventoryType.FRAME, Menu.currentInventoryType);
        Assert.All(Menu.tabs, t => Assert.Equal(t.type == InventoryType.FRAME, t.IsShown));
        Assert.Equal("frame_gold", Shown(InventoryType.FRAME)[0]);
    }

    [Fact]
    public void The_preview_shows_a_board_on_its_background_and_a_frame_over_the_avatar_in_use_and_only_its_action_button_acts()
    {
        OpenItems();
        // A tap on the picture opens the preview, unlike a tap on the card's action button, which
        // starts a purchase or equips.
        TapPicture(InventoryType.BOARD, "board_midnight");
        Seconds(0.4f);
        Assert.True(Preview.IsOpen);
        Assert.True(Preview.boardHolder!.activeSelf);
        Assert.False(Preview.commonHolder!.activeSelf);
        var midnight = (BoardItemData)Item(InventoryType.BOARD, "board_midnight");
        Assert.NotNull(midnight.background);
        Assert.Same(midnight.background, Preview.gameplayBackground!.sprite);
        Assert.Same(midnight.GetBoardSprite(BoardType.FOUR_PLAYER, false), Preview.boardItemUI!.icon!.sprite);
        Assert.Equal("board_midnight", Preview.boardItemUI.itemId);

        Preview.Hide();
        Seconds(0.3f);
        TapPicture(InventoryType.BOARD, "board_ocean");
        Seconds(0.4f);
        // The ocean board shows the shared gameplay background, where the midnight board showed
        // its own. Opening it second also proves that the earlier background does not linger.
        Assert.Same(AssetsManager.Instance!.gameplayBackground, Preview.gameplayBackground.sprite);

        // The preview's picture does nothing; its action button asks for the payment.
        SetCoins(700);
        Tap(Preview.boardItemUI.itemButton);
        Assert.Equal(700, Coins);
        Tap(Preview.boardItemUI.bottomButton);
        Assert.Equal(200, Coins);
        Assert.Equal(PurchaseType.EQUIPE, Record(InventoryType.BOARD, "board_ocean").purchaseType);
        Assert.Equal("USE", Preview.boardItemUI.purchaseButton!.valueText!.text);
        Preview.Hide();
        Seconds(0.3f);

        Tap(Menu.buttons.First(b => b.type == InventoryType.FRAME));
        TapPicture(InventoryType.FRAME, "frame_silver");
        Seconds(0.4f);
        Assert.True(Preview.commonHolder.activeSelf && Preview.avatarHolder!.activeSelf);
        // A frame is shown around the avatar currently in use, in the same rounded form as
        // elsewhere, so the player sees the pair together.
        Assert.Same(Rudu.Game.Lobby.UI.RoundPicture.Of(Hub.GetSelectedItem(InventoryType.AVATAR)!.preview!), Preview.avatarImage!.sprite);
        Assert.True(Preview.avatarImage.gameObject.activeSelf);
        Preview.Hide();
        Seconds(0.3f);

        // An avatar in use without a picture: the frame stands alone.
        var leo = Item(InventoryType.AVATAR, "avatar_leo");
        var picture = leo.preview;
        leo.preview = null;
        // Setup is called directly on the closed preview, which checks the filling of the popup
        // without its opening animation.
        Preview.Setup(Item(InventoryType.FRAME, "frame_silver"));
        Assert.False(Preview.avatarImage.gameObject.activeSelf);
        leo.preview = picture;
        Preview.Setup(Item(InventoryType.AVATAR, "avatar_mia"));
        // Previewing an avatar has to hide the holder that the frame preview used, or the old
        // content would show through.
        Assert.False(Preview.avatarHolder.activeSelf);
    }

    [Fact]
    public void A_download_finished_while_open_adds_its_card_and_a_second_announcement_builds_nothing_twice()
    {
        OpenItems();
        int buttons = Menu.buttons.Count, tabs = Menu.tabs.Count;
        int cards = Menu.tabs.Sum(t => t.items.Count);
        // Announcing twice in a row must leave the number of buttons, tabs and cards as it was.
        Hub.SetupInventoryData();
        Hub.SetupInventoryData();
        Assert.Equal((buttons, tabs, cards), (Menu.buttons.Count, Menu.tabs.Count, Menu.tabs.Sum(t => t.items.Count)));
        // The scene-wide search would also find a tab that was built again but not listed in the
        // menu.
        Assert.Equal(tabs, Host.Runtime.Scenes.FindObjectsOfType<InventoryTab>().Count);

        // A new item of the remote catalogue arrives: no card until its pictures are in, then one at the end.
        var record = new ItemInfo(Record(InventoryType.PAWN, "pawn_bubble")) { itemId = "pawn_late", itemName = "Late", sortIndex = 1 };
        var late = InventoryLoader.GetItemData(record);
        Hub.GetInventoryData(InventoryType.PAWN)!.AddItemData(late);
        Hub.SetupInventoryData();
        Assert.Null(Menu.GetItem(InventoryType.PAWN, "pawn_late"));
        var source = (PawnItemData)Item(InventoryType.PAWN, "pawn_bubble");
        var lateData = (PawnItemData)late;
        // Filling in the preview and the coloured pawn icons is what makes IsAvailable true. Until
        // then the announcement must not produce a card.
        lateData.preview = source.preview;
        lateData.pawnInfos = source.pawnInfos.Select(p => new PawnItemInfo(p.color, p.icon)).ToList();
        Assert.True(late.IsAvailable());
        InventoryLoader.ItemDownloaded(late);
        var card = Menu.GetItem(InventoryType.PAWN, "pawn_late");
        Assert.NotNull(card);
        // The new card goes to the end, so the cards do not shift under the player's finger while
        // the page is open.
        Assert.Equal("pawn_late", Shown(InventoryType.PAWN)[^1]);
        Assert.Single(Menu.GetInventoryTab(InventoryType.PAWN)!.items, i => i.itemId == "pawn_late");
        // Its sorted place follows at the next showing.
        NavSystemController.Instance!.ButtonClicked(NavButtonType.Home);
        OpenItems();
        var order = Shown(InventoryType.PAWN);
        Assert.True(order.IndexOf("pawn_late") < order.IndexOf("pawn_bubble"), string.Join(",", order));
    }

    /// <summary>
    /// The key and the on-screen button must lead to the same end state, so both cases share the
    /// assertions below.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_and_Escape_on_the_inventory_are_a_press_on_the_home_tab(bool withKey)
    {
        OpenItems();
        Assert.Equal(NavButtonType.Inventory, NavSystemController.Instance!.Selected);
        if (withKey) Host.PressKey(Key.Escape);
        else Tap(Controller.backButton);
        Seconds(0.4f);
        Assert.False(Menu.IsShown);
        // Being hidden is checked by the transparency as well as the flag, after 0.4 seconds for
        // the fade.
        Assert.Equal(0f, Menu.canvasGroup!.alpha);
        Assert.Equal(NavButtonType.Home, NavSystemController.Instance.Selected);
        Assert.True(LobbyManager.Instance!.mainMenu!.canvasGroup!.alpha > 0.99f);
        // Escape on the lobby's home no longer reaches the hidden screen.
        Host.PressKey(Key.Escape);
        Assert.Equal(NavButtonType.Home, NavSystemController.Instance.Selected);
    }

    [Fact]
    public void The_offer_popup_reads_its_empty_record_and_makes_no_item_and_shows_nothing()
    {
        var offer = InventoryOfferMenu.Instance!;
        // The record loads in the background. IsCompleted is also true for a task that failed,
        // which is why IsFaulted is checked next.
        Host.RunUntil(() => offer.LoadTask is { IsCompleted: true }, 10, "the offer record");
        Assert.False(offer.LoadTask!.IsFaulted);
        // The null-conditional accepts both outcomes of an empty record: no offer data at all, or
        // offer data without an item.
        Assert.Null(offer.offerData?.itemInfo);
        Assert.Null(offer.itemData);
        Assert.Equal(0f, offer.canvasGroup!.alpha);
        // A transparent popup could still catch clicks, so it must also stop blocking raycasts or
        // the lobby beneath would not respond.
        Assert.False(offer.canvasGroup.blocksRaycasts);
    }
}
