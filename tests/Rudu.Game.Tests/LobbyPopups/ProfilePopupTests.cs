/*
 * Drives the profile popup in the booted lobby through its tabs, item cells and name editor. Most
 * tests call Open first, then click or type through the host and let game time pass, because the
 * popup and its pages are filled with a delay. Results are read from the widgets, from the events
 * the menu raises and from the player repository. The header test builds a header of its own on a
 * separate canvas and leaves the popup closed. Rename carries a full edit through the editor, so
 * the name tests differ mainly in what they type.
 */
using System.Text;
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.LobbyPopups;

/// <summary>The profile popup as the player data service drives it: statistics, item taps and the name editor.</summary>
public sealed class ProfilePopupTests : LobbyPopupTestBase
{
    static PlayerProfileMenu Menu => PlayerProfileMenu.Instance!;
    static ProfileNameEditor Editor => Menu.nameEditor!;
    /// <summary>
    /// Read from the repository and not from a label, so the name tests check what was really kept,
    /// whatever the popup shows.
    /// </summary>
    static string PlayerName => PlayerRepository.Instance!.player.name;

    void Open()
    {
        PlayerDataManager.Instance!.PlayerProfileView(null, true);
        Seconds(0.5f); // opened, and the item pages filled 0.3 s after
    }

    /// <summary>
    /// Goes through a whole edit: the edit button must give the field focus, or the typed text
    /// would go nowhere. The old name is not part of the result; typing "Rudu Star" gives exactly
    /// that. Enter and the Done button are two ways to confirm, and the caller checks whether the
    /// name was taken.
    /// </summary>
    void Rename(string typed, bool withEnter = false)
    {
        Host.Click("NameEditor/EditButton");
        Assert.True(Editor.nameInputField!.isFocused);
        Host.Type(typed);
        if (withEnter) Host.PressKey(Key.Enter);
        else Host.Click("NameEditor/DoneButton");
    }

    static string Repeat(string s, int n) => new StringBuilder().Insert(0, s, n).ToString();

    /// <summary>
    /// InventoryType.NONE stands for the statistics tab here: its button must be the selected one,
    /// and the page with InfoTab set must be the one shown.
    /// </summary>
    [Fact]
    public void Opening_shows_the_statistics_tab_with_the_ten_rows_in_order_and_the_spare_rows_hidden()
    {
        Open();
        Assert.True(Menu.isActive);
        Assert.Equal(1f, Menu.canvasGroup!.alpha);
        var tabs = Menu.tabManager!;
        Assert.All(tabs.buttons.Cast<ProfileTabButton>(), b => Assert.Equal(b.type == InventoryType.NONE, b.IsSelected));
        Assert.All(tabs.menus.Cast<ProfileTabMenu>(), p => Assert.Equal(p.InfoTab, p.IsShown));

        var page = Menu.GetProfileTabMenu(InventoryType.NONE)!;
        var shown = page.stateInfos.Where(r => r.gameObject.activeSelf).Select(r => r.Key).ToArray();
        Assert.Equal(new[] { "Total Wins", "Win Rate", "Best Win Streak", "Pawns Captured", "Team Wins",
            "2 Player Wins", "3 Player Wins", "4 Player Wins", "5 Player Wins", "6 Player Wins" }, shown);
        // Assert.All passes on an empty list, so this makes sure there are spare rows for the next
        // check to look at.
        Assert.True(page.stateInfos.Count > 10);
        Assert.All(page.stateInfos.Skip(10), r => Assert.False(r.gameObject.activeSelf));
        Assert.True(Host.HasText("Best Win Streak"));

        Host.Click("AVATARTab");
        Assert.True(Menu.GetProfileTabMenu(InventoryType.AVATAR)!.IsShown);
        Assert.False(page.IsShown);
    }

    /// <summary>
    /// A tap has three outcomes: the item in use does nothing, an owned item raises OnItemSelected,
    /// and a locked one raises the hub's preview event.
    /// </summary>
    [Fact]
    public void Item_taps_equip_an_owned_item_preview_a_locked_one_and_ignore_the_one_in_use()
    {
        Open();
        var hub = InventoryManager.Instance!;
        var avatars = Menu.GetProfileTabMenu(InventoryType.AVATAR)!;
        var cells = avatars.inventoryItems.Where(c => c.gameObject.activeSelf).ToList();
        Assert.NotEmpty(cells);
        var equipped = Assert.Single(cells, c => c.isSelected);
        Assert.True(equipped.selectedObject!.activeSelf);
        Assert.False(equipped.lockedObject!.activeSelf);

        var selected = new List<(InventoryType, string)>();
        var previews = new List<(InventoryType, string)>();
        Menu.OnItemSelected += (t, id) => selected.Add((t, id));
        hub.OnItemPreviewEvent += (t, id, _) => previews.Add((t, id));

        Host.Click("AVATARTab");
        // Invokes the button's handler directly, so the outcome does not depend on where the cell
        // lies on screen.
        equipped.GetComponent<Rudu.Engine.UI.Button>()!.onClick.Invoke();
        Assert.Empty(selected);
        Assert.Empty(previews);

        // Hand-made infos whose ids need not exist in the catalogue: the purchase type decides the
        // path. EQUIPE counts as owned and COIN as still to be bought. Both are sent before the
        // lists are compared, so a tap that raised the wrong event, or both, would show up as an
        // extra entry.
        var owned = new ProfileInventoryInfo { type = InventoryType.AVATAR, id = "owned", purchaseType = PurchaseType.EQUIPE };
        var locked = new ProfileInventoryInfo { type = InventoryType.AVATAR, id = "locked", purchaseType = PurchaseType.COIN };
        Menu.OnButtonClicked(owned);
        Menu.OnButtonClicked(locked);
        Assert.Equal(new[] { (InventoryType.AVATAR, "owned") }, selected);
        Assert.Equal(new[] { (InventoryType.AVATAR, "locked") }, previews);
    }

    /// <summary>
    /// Setup merges into what the header already shows. The second call brings an empty name, no
    /// flag and only gems, so "Asha", the flag and the coin amount of the first call must remain.
    /// Amounts are shortened from the thousands: 12500 reads "12.5K", while 85 stays "85".
    /// </summary>
    [Fact]
    public void The_header_keeps_the_pictures_and_name_it_is_not_given_and_shows_the_amounts_at_once()
    {
        var canvas = Rudu.Engine.UI.Ui.CreateCanvas("HeaderTest").gameObject;
        var header = Rudu.Game.Lobby.UI.PlayerProfile.Build(canvas);
        var flag = new Sprite(new Texture("flag", 4, 4, new byte[64]));
        header.Setup(new ProfileViewInfo { playerName = "Asha", flagIcon = flag, currencyInfos = new() { new CurrencyInfo(CurrencyType.COIN, 12500, null) } });
        // Neither call supplies a photo, so the sprite found after the first one is the reference
        // for the second.
        var photo = header.playerPhoto!.sprite;
        header.Setup(new ProfileViewInfo { playerName = "", currencyInfos = new() { new CurrencyInfo(CurrencyType.GEMS, 85, null) } });

        Assert.Equal("Asha", header.playerNameText!.text);
        Assert.Same(flag, header.flagIcon!.sprite);
        Assert.Same(photo, header.playerPhoto.sprite);
        Assert.Equal(("12.5K", "85"), (header.GetCurrencyUI(CurrencyType.COIN)!.amountText!.text, header.GetCurrencyUI(CurrencyType.GEMS)!.amountText!.text));

        var clicked = new List<CurrencyType>();
        // Listens on all currencies, so a click on the gems that also reached the coins would add
        // a second entry.
        foreach (var c in header.currencies) c.OnButtonClicked += clicked.Add;
        int taps = 0;
        header.OnButtonClicked += () => taps++;
        Seconds(0.2f);
        Host.Click("HeaderTest/PlayerProfile/Gems");
        Host.Click("HeaderTest/PlayerProfile/ProfileButton");
        Assert.Equal(new[] { CurrencyType.GEMS }, clicked);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Two locked avatars are needed: the first is unlocked while the popup is open, the second
    /// while it is closed.
    /// </summary>
    [Fact]
    public void An_inventory_change_while_open_reaches_the_item_page_after_0_2_s_and_is_ignored_while_closed()
    {
        Open();
        var hub = InventoryManager.Instance!;
        var avatars = Menu.GetProfileTabMenu(InventoryType.AVATAR)!;
        var locked = avatars.inventoryItems.Where(c => c.gameObject.activeSelf && c.lockedObject!.activeSelf).ToList();
        Assert.True(locked.Count >= 2, "the shipped catalogue has locked avatars");
        ItemInfo Record(ProfileInventoryItem cell) => hub.saveData.GetInventoryItem(InventoryType.AVATAR, cell.inventoryInfo.id)!;

        // Writes to the save record behind the popup's back; the cell only learns of it through
        // InventoryChanged.
        Record(locked[0]).purchaseType = PurchaseType.EQUIPE; // bought
        hub.InventoryChanged();
        // The two waits bracket the 0.2 s delay: at 0.1 s the cell must still look locked, and at
        // 0.1 + 0.15 = 0.25 s it must have been refreshed.
        Seconds(0.1f);
        Assert.True(locked[0].lockedObject!.activeSelf);
        Seconds(0.15f);
        Assert.False(locked[0].lockedObject!.activeSelf);
        Assert.Equal(PurchaseType.EQUIPE, locked[0].inventoryInfo.purchaseType);
        int cells = avatars.inventoryItems.Count;

        Host.Click("Close");
        Seconds(0.3f);
        Assert.False(Menu.isActive);
        Record(locked[1]).purchaseType = PurchaseType.EQUIPE;
        hub.InventoryChanged();
        // Well past the 0.2 s delay, so a refresh that was merely late would be caught here.
        Seconds(0.5f);
        Assert.True(locked[1].lockedObject!.activeSelf);
        Assert.Equal(cells, avatars.inventoryItems.Count); // cells are made once per item and reused
    }

    /// <summary>
    /// Length is counted in visible characters and not in 16-bit units: ten emoji are 20 units and
    /// pass, eleven are 22 and fail. Ten spaces are stored as typed, so the name is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", true)] // ten letters
    [InlineData("ABCDEFGHIJK", false)] // eleven
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", true)] // ten emoji, twenty 16-bit units
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", true)] // ten letters with a combining accent
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", false)] // eleven emoji
    [InlineData("          ", true)] // spaces count as characters
    public void The_name_limit_is_ten_characters_as_the_player_sees_them(string typed, bool accepted)
    {
        Open();
        var before = PlayerName;
        Rename(typed);
        if (accepted)
        {
            Assert.Equal(typed, PlayerName);
            Assert.False(Editor.IsEditing);
            return;
        }
        // A refusal leaves the editor open with the typed text in it, so the player can shorten it
        // instead of starting again.
        Assert.Equal(before, PlayerName);
        Assert.True(Editor.IsEditing);
        Assert.Equal(typed, Editor.nameInputField!.text);
    }

    [Fact]
    public void Confirming_ten_combined_emoji_renames_the_player_and_the_header()
    {
        Open();
        // Family and flag sequences: each is one character on screen but several code points.
        var family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
        var flag = "\U0001F1F3\U0001F1F4";
        // A family is 8 16-bit units (three pairs and two joiners) and a flag is 4 (two pairs), so
        // this name holds 5 × 8 + 5 × 4 = 60 units yet must count as 10. Flags in a row stay apart
        // because their code points pair up from the left.
        var name = Repeat(family, 5) + Repeat(flag, 5);
        Assert.Equal(10, ProfileNameEditor.NameLength(name));
        Rename(name);
        Assert.Equal(name, PlayerName);
        Seconds(0.5f);
        Assert.Equal(name, Menu.profile!.playerNameText!.text);
    }

    /// <summary>
    /// "Captain Rud" is 7 + 1 + 3 = 11 characters, one over the limit.
    /// </summary>
    [Fact]
    public void An_eleven_character_name_is_refused_with_the_yellow_toast_for_two_seconds()
    {
        Open();
        var before = PlayerName;
        Rename("Captain Rud");
        var toast = ToastMessage.Instance!;
        Assert.Equal("Your name is longer than 10 characters", toast.messageText!.text);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), toast.messageText.color);
        // The toast lasts 0.4 + 2 + 0.1 = 2.5 s. The first check, at 2.2 s, falls before the hold
        // ends at 2.4 s; the second, at 2.6 s, comes after it has slid out.
        Seconds(2.2f); // in 0.4 s, then held
        Assert.Equal(toast.showPivot, toast.holder!.pivot.Y, 3);
        Seconds(0.4f); // 2 s on screen, then out in 0.1 s
        Assert.Equal(toast.hidePivot, toast.holder.pivot.Y, 3);
        Assert.Equal(before, PlayerName);
        Assert.True(Editor.IsEditing);
    }

    [Fact]
    public void An_empty_name_keeps_the_old_name_and_shows_it_as_the_hint()
    {
        Open();
        var before = PlayerName;
        int updates = 0;
        // Stays subscribed for both renames, so the final count of 1 also shows that the empty one
        // announced nothing.
        PlayerDataManager.Instance!.OnProfileUpdate += () => updates++;
        Rename("");
        Assert.Equal(before, PlayerName);
        Assert.False(Editor.IsEditing);
        Assert.Equal(before, ((Rudu.Engine.UI.Label)Editor.nameInputField!.placeholder!).text);
        Assert.Equal(0, updates);

        Rename("Rudu Star", withEnter: true);
        Assert.Equal("Rudu Star", PlayerName);
        Assert.False(Editor.IsEditing);
        Assert.Equal(1, updates); // one rename, announced once
    }
}
