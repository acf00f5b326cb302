/*
 * Checks how AssetsManager picks pictures, dice, boards, pawns and seats for a match, and which
 * fallback it gives when an item is unknown, not downloaded or lacks a picture. Each test calls
 * Boot first and then reads Assets, the manager, beside Hub, the item catalogue, so that a result
 * can be compared with the very item it should come from. Tests that need downloaded art also wait
 * for StartDownloading. Some change the loaded catalogue or the save data to bring about a gap,
 * and do so after Boot.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Players;

public sealed class AssetsManagerTests : PlayerTestBase
{
    [Fact]
    public void Computer_opponents_get_different_pool_avatars_and_the_pool_is_refilled_without_growing()
    {
        Boot();
        var designed = Assets.m_BotAvatarList.Count;
        Assert.Equal(8, designed);
        // Five deals in a row must all differ, enough for the opponents in one match. Every
        // picture dealt also has to come from the designed list.
        var dealt = Enumerable.Range(0, 5).Select(_ => Assets.GetAvatar(null, true)).ToList();
        Assert.Equal(5, dealt.Distinct().Count());
        Assert.All(dealt, s => Assert.Contains(s, Assets.m_BotAvatarList));
        // Thirty more deals are far beyond the eight designed pictures, so the pool has to refill
        // itself on the way and may not run dry.
        for (int i = 0; i < 30; i++) Assert.NotNull(Assets.GetAvatar(null, true));
        Assets.ResetAvatar();
        Assets.ResetAvatar();
        // Resetting twice in a row must leave eight entries; a reset that added to the pool
        // without emptying it would give more.
        Assert.Equal(designed, Assets.botAvatarList.Count);
    }

    [Fact]
    public void Without_designed_opponent_avatars_the_pool_deals_a_fallback_picture()
    {
        Boot();
        Assets.m_BotAvatarList.Clear();
        // The pool was filled at boot, so it has to be rebuilt after the designed list is cleared.
        // It then holds one fallback picture, and two deals show that it isn't used up by the
        // first.
        Assets.ResetAvatar();
        Assert.Single(Assets.botAvatarList);
        Assert.NotNull(Assets.GetAvatar(null, true));
        Assert.NotNull(Assets.GetAvatar(null, true));
    }

    [Fact]
    public void An_avatar_or_frame_that_is_unknown_or_not_downloaded_gives_the_first_items_picture()
    {
        Boot();
        var firstAvatar = Hub.GetItemDataList(InventoryType.AVATAR)[0].preview;
        var firstFrame = Hub.GetItemDataList(InventoryType.FRAME)[0].preview;
        Assert.NotNull(firstAvatar);
        // No download is awaited in this test, so a known item may still lack its picture. That
        // case and the unknown id on the next line end at the same first item, while the last two
        // checks show that a picture already present is used.
        Assert.Same(firstAvatar, Assets.GetAvatar("avatar_king", false));
        Assert.Same(firstAvatar, Assets.GetAvatar("nobody", false));
        Assert.Same(firstFrame, Assets.GetFrame("frame_neon"));
        Assert.Same(Hub.GetItemData(InventoryType.AVATAR, "avatar_zoe")!.preview, Assets.GetAvatar("avatar_zoe", false));
        Assert.Same(Hub.GetItemData(InventoryType.FRAME, "frame_silver")!.preview, Assets.GetFrame("frame_silver"));
    }

    [Fact]
    public void Pawns_and_dice_resolve_by_id_with_the_first_item_as_default_and_pawns_stand_one_unit_tall()
    {
        Boot();
        Await(InventoryLoader.StartDownloading(), 60);
        var star = (PawnItemData)Hub.GetItemData(InventoryType.PAWN, "pawn_star")!;
        var red = Assets.GetPawnIcon("pawn_star", PawnColor.RED)!;
        // Textures are compared, not sprites: the manager may wrap the same image in a sprite of
        // its own, one unit tall and with the match's pivot.
        Assert.Same(star.GetPawnIcon(PawnColor.RED)!.texture, red.texture);
        Assert.Equal(1f, red.bounds.Y, 3);
        Assert.Equal(MatchArt.PawnPivot, red.pivot);
        var classic = Assets.GetPawnIcon(null, PawnColor.PINK)!;
        Assert.Same(((PawnItemData)Hub.GetItemDataList(InventoryType.PAWN)[0]).GetPawnIcon(PawnColor.PINK)!.texture, classic.texture);
        Assert.Equal("dice_ruby", Assets.GetDiceInfo("dice_ruby")!.saveInfo.itemId);
        // An unknown id falls back to the classic dice, so callers get usable dice information and
        // not null.
        Assert.Equal("dice_classic", Assets.GetDiceInfo("missing")!.saveInfo.itemId);
        Assert.NotNull(Assets.GetDiceTexture(null));
        Assert.NotNull(Assets.GetDiceIdle("dice_gold"));
    }

    [Fact]
    public void The_equipped_board_gives_its_pictures_sized_like_the_designed_board_and_its_background_or_the_default_one()
    {
        Boot();
        Await(InventoryLoader.StartDownloading(), 60);
        var (board, background) = Assets.GetBoardSprite(BoardType.SIX_PLAYER, false);
        var designed = MatchArt.Board(BoardLayouts.Load(BoardType.SIX_PLAYER)!)!;
        // The item's picture must be as wide as the built-in board for the same layout, or the
        // pawns' places wouldn't match the picture.
        Assert.Equal(designed.bounds.X, board!.bounds.X, 3);
        // The board equipped at the start brings no background of its own, so the default one is
        // given; the midnight board below does bring one.
        Assert.Same(Assets.gameplayBackground, background);

        Equip(InventoryType.BOARD, "board_midnight");
        var midnight = (BoardItemData)Hub.GetItemData(InventoryType.BOARD, "board_midnight")!;
        (board, background) = Assets.GetBoardSprite(BoardType.FOUR_PLAYER, true);
        Assert.Same(midnight.GetBoardSprite(BoardType.FOUR_PLAYER, true)!.texture, board!.texture);
        Assert.Equal(MatchArt.Board(BoardLayouts.Load(BoardType.FOUR_PLAYER)!)!.bounds.X, board.bounds.X, 3);
        Assert.Same(midnight.background, background);
        (board, _) = Assets.GetBoardSprite(BoardType.MINI, true);
        // The mini board is asked for with true but must give the same picture as with false.
        Assert.Same(midnight.GetBoardSprite(BoardType.MINI, false)!.texture, board!.texture);

        Equip(InventoryType.BOARD, "board_ocean");
        // Ocean has no background either, so the default must come back after midnight's and not
        // linger from the board before.
        Assert.Same(Assets.gameplayBackground, Assets.GetBoardSprite(BoardType.FIVE_PLAYER, false).background);
    }

    [Fact]
    public void A_picture_missing_from_the_board_in_use_comes_from_another_board_then_from_the_built_in_art()
    {
        Boot();
        Await(InventoryLoader.StartDownloading(), 60);
        var classic = (BoardItemData)Hub.GetItemDataList(InventoryType.BOARD)[0];
        // Only the mini picture is taken from the board in use. The search then moves to another
        // board, here ocean, and not straight to the built-in art.
        classic.boardInfos.First(b => b.boardType == BoardType.MINI).normalBoard = null;
        var (board, _) = Assets.GetBoardSprite(BoardType.MINI, false);
        var ocean = (BoardItemData)Hub.GetItemData(InventoryType.BOARD, "board_ocean")!;
        Assert.Same(ocean.GetBoardSprite(BoardType.MINI, false)!.texture, board!.texture);

        // With the mini picture gone from each board, only the built-in art is left, and its
        // bounds are what the last check compares.
        foreach (var b in Hub.GetItemDataList(InventoryType.BOARD).OfType<BoardItemData>())
            b.boardInfos.First(i => i.boardType == BoardType.MINI).normalBoard = null;
        (board, _) = Assets.GetBoardSprite(BoardType.MINI, false);
        Assert.NotNull(board);
        Assert.Equal(MatchArt.Board(BoardLayouts.Load(BoardType.MINI)!)!.bounds, board!.bounds);
    }

    [Fact]
    public void Per_colour_art_has_an_entry_for_every_colour_and_none_for_no_colour()
    {
        Boot();
        foreach (var c in PawnItemData.Colors)
        {
            Assert.NotNull(Assets.GetHolderSprite(c));
            Assert.NotNull(Assets.GetBattleSpriteData(c)?.badgeIcon);
            Assert.NotNull(Assets.GetBattleSpriteData(c)?.battleIcon);
            // An alpha of 0 would make the group background invisible, which is right only for
            // NONE, where the colour is clear.
            Assert.NotEqual(0f, Assets.GetGroupBackgroundColor(c).color.a);
        }
        Assert.Equal(Color.Clear, Assets.GetGroupBackgroundColor(PawnColor.NONE).color);
        Assert.Null(Assets.GetHolderSprite(PawnColor.NONE));
        Assert.NotNull(Assets.GetSprite(SpriteType.Background));
        Assert.Null(Assets.GetSprite(SpriteType.None));
        Assert.Equal("pawn_classic", Assets.PawnItemData()!.saveInfo.itemId);
    }

    [Fact]
    public void New_seats_go_under_the_pool_holder_and_new_pawns_under_nothing()
    {
        Boot();
        var seat = Assets.GetNewPlayer();
        // Seats are made under the pool holder, whereas a new pawn has no parent and the caller
        // has to place it.
        Assert.Same(Assets.m_PoolHolder!.gameObject, seat.gameObject.Parent);
        var pawn = AssetsManager.GetNewPawn();
        Assert.Null(pawn.gameObject.Parent);
        AssetsManager.DestroyPawn(pawn);
        // One frame is run before the check, so that the destruction has taken effect by then.
        Host.RunFrames(1);
        Assert.False(pawn.IsAlive);
    }

    [Fact]
    public void Hub_lookups_offer_available_items_only_except_the_first_item_as_the_default()
    {
        // Set before Boot, as the catalogue is read while booting. Ocean can't be found
        // afterwards, though the other tests do find it.
        RemoteCatalogue(null);
        Boot();
        Assert.Null(Hub.GetItemData(InventoryType.BOARD, "board_ocean"));
        var frames = Hub.GetInventoryData(InventoryType.FRAME)!;
        // With the whole frame list made unavailable, a random pick gives null, yet the selected
        // frame is still found and index 1 still gives its id: those two don't filter by
        // availability.
        foreach (var f in frames.Items) f.saveInfo.status = false;
        Assert.Null(Hub.GetItemId(InventoryType.FRAME, -1));
        Assert.Null(frames.GetRandomItem());
        Assert.Equal("frame_gold", Hub.GetSelectedItem(InventoryType.FRAME)!.saveInfo.itemId);
        Assert.Equal("frame_silver", Hub.GetItemId(InventoryType.FRAME, 1));
        Assert.Null(Hub.GetItemId(InventoryType.THEME, 0));
        // Takes the equipped mark off the avatar, leaving none equipped, so GetSelectedItem has to
        // fall back to a default.
        Hub.saveData.GetCurrentInventoryItem(InventoryType.AVATAR, PurchaseType.EQUIPPED)!.purchaseType = PurchaseType.EQUIPE;
        Assert.Null(Hub.saveData.GetCurrentInventoryItem(InventoryType.AVATAR, PurchaseType.EQUIPPED));
        Assert.Equal("avatar_leo", Hub.GetSelectedItem(InventoryType.AVATAR)!.saveInfo.itemId);
        var doc = Hub.GetDefaultData();
        // The default document holds the catalogue's own saveInfo object and not a copy, so a
        // change made through one is seen through the other.
        Assert.Same(Hub.GetItemDataList(InventoryType.DICE)[0].saveInfo, doc.GetInventoryItem(InventoryType.DICE, "dice_classic"));
    }

    /// <summary>
    /// Moves the equipped mark to another item of the same kind. The old item is demoted first, as
    /// with two marked items the lookup of the current one could find either. An item of that kind
    /// must already be equipped and the id must exist in the save data, or this throws.
    /// </summary>
    void Equip(InventoryType kind, string id)
    {
        var doc = Hub.saveData;
        doc.GetCurrentInventoryItem(kind, PurchaseType.EQUIPPED)!.purchaseType = PurchaseType.EQUIPE;
        doc.GetInventoryItem(kind, id)!.purchaseType = PurchaseType.EQUIPPED;
    }
}
