/*
 * Checks the rules by which a remote inventory record is merged into a stored one. They are tried
 * at three levels: record into record through UpdateInfo, record into document through
 * UpdateItemInfo, and a whole catalogue through InventoryLoader.UpdateSaveData. Ownership and
 * started progress have to survive a merge, while prices, names and versions may follow the
 * remote. The JSON tests at the end cover reading, where Sanitize drops entries it cannot use, and
 * the exact layout in which a record is written.
 */
using Rudu.Engine.Json;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.Players;

public sealed class InventoryMergeTests
{
    /// <summary>
    /// "Old", "Board" and 3 are the values the names test expects to survive a merge. Stored and
    /// incoming records both default to version 1, so a price case is not mixed up with a version
    /// change.
    /// </summary>
    static ItemInfo Rec(PurchaseType p, int target, int current = 0, int version = 1) => new()
    {
        status = true, type = InventoryType.BOARD, itemId = "b1", purchaseType = p, targetAmount = target,
        currentAmount = current, version = version, itemName = "Old", typeName = "Board", sortIndex = 3,
    };

    /// <summary>
    /// Progress separates two otherwise equal rows: ADS 5 with 2 done keeps its 5, ADS 5 with 0
    /// done becomes COIN 300. A LOCK keeps its 7 when it turns into EQUIPE, but takes the remote's
    /// 20 when it turns into GEMS.
    /// </summary>
    public static TheoryData<string, PurchaseType, int, int, PurchaseType, int, PurchaseType, int> Prices => new()
    {
        // case, stored state, stored target, stored progress, remote state, remote target, expected state, expected target
        { "owned stays owned", PurchaseType.EQUIPE, 0, 0, PurchaseType.COIN, 500, PurchaseType.EQUIPE, 0 },
        { "ads with progress keeps its price", PurchaseType.ADS, 5, 2, PurchaseType.COIN, 300, PurchaseType.ADS, 5 },
        { "ads without progress is re-priced", PurchaseType.ADS, 5, 0, PurchaseType.COIN, 300, PurchaseType.COIN, 300 },
        { "lock becomes owned and keeps its target", PurchaseType.LOCK, 7, 0, PurchaseType.EQUIPE, 900, PurchaseType.EQUIPE, 7 },
        { "lock becomes priced", PurchaseType.LOCK, 7, 0, PurchaseType.GEMS, 20, PurchaseType.GEMS, 20 },
        { "none is never re-priced", PurchaseType.NONE, 0, 0, PurchaseType.COIN, 300, PurchaseType.NONE, 0 },
        { "in use stays in use", PurchaseType.EQUIPPED, 0, 0, PurchaseType.COIN, 300, PurchaseType.EQUIPPED, 0 },
        { "remote progress keeps the target", PurchaseType.COIN, 100, 0, PurchaseType.TASK, 9, PurchaseType.TASK, 100 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_price_follows_the_remote_only_while_nothing_is_owned_or_started(string _, PurchaseType own, int ownTarget, int ownCurrent,
        PurchaseType remote, int remoteTarget, PurchaseType state, int target)
    {
        var stored = Rec(own, ownTarget, ownCurrent);
        // Only a TASK remote carries progress (4), which the last row needs: the state becomes
        // TASK, yet the stored target 100 stays instead of the remote's 9.
        var incoming = Rec(remote, remoteTarget, current: remote == PurchaseType.TASK ? 4 : 0);
        stored.UpdateInfo(incoming);
        Assert.Equal((state, target), (stored.purchaseType, stored.targetAmount));
        // Progress belongs to the stored side. In the TASK row the remote's 4 must not replace the
        // stored 0.
        Assert.Equal(ownCurrent, stored.currentAmount);
    }

    [Fact]
    public void Names_and_sort_index_stay_when_the_remote_leaves_them_out()
    {
        var stored = Rec(PurchaseType.COIN, 100);
        // An empty itemName, an unset typeName and a sortIndex of 0 each count as left out, so the
        // stored values remain.
        stored.UpdateInfo(new ItemInfo { itemId = "b1", type = InventoryType.BOARD, status = true, itemName = "", sortIndex = 0, version = 1 });
        Assert.Equal(("Old", "Board", 3), (stored.itemName, stored.typeName, stored.sortIndex));
        // A status that is not set reads as false and is taken over, unlike the names: a bool has
        // no value that could mean "left out".
        stored.UpdateInfo(new ItemInfo { itemId = "b1", type = InventoryType.BOARD, itemName = "New", sortIndex = 9, otherInfo = "true", version = 1 });
        Assert.Equal(("New", 9, "true", false), (stored.itemName, stored.sortIndex, stored.otherInfo, stored.status));
    }

    [Fact]
    public void A_higher_version_asks_for_new_images_and_a_later_equal_merge_does_not_forget_it()
    {
        var stored = Rec(PurchaseType.COIN, 100, version: 1);
        stored.UpdateInfo(Rec(PurchaseType.COIN, 100, version: 2));
        Assert.Equal((2, true), (stored.version, stored.isNewVersion));
        // The same version again (the remote's flag absent): the images have still not been fetched.
        stored.UpdateInfo(Rec(PurchaseType.COIN, 100, version: 2));
        // The incoming record's own flag is false here, so copying it over would lose the pending
        // request for images.
        Assert.True(stored.IsNewVersion);
        // A lower remote version does not take the stored one back from 2 to 1.
        stored.UpdateInfo(Rec(PurchaseType.COIN, 100, version: 1));
        Assert.Equal(2, stored.version);
    }

    [Fact]
    public void A_new_id_is_appended_as_new_and_a_new_kind_gets_its_group_at_the_end()
    {
        var doc = new InventorySaveData();
        doc.itemData.Add(new InventoryItemSaveData(InventoryType.BOARD) { items = { Rec(PurchaseType.EQUIPPED, 0) } });
        // The id is not in the BOARD group, so the record is added rather than merged. That is why
        // its progress of 1 arrives, whereas UpdateInfo would keep the stored progress.
        doc.UpdateItemInfo(new ItemInfo { type = InventoryType.BOARD, itemId = "b2", purchaseType = PurchaseType.ADS, targetAmount = 3, currentAmount = 1 });
        doc.UpdateItemInfo(new ItemInfo { type = InventoryType.DICE, itemId = "d9", purchaseType = PurchaseType.COIN, targetAmount = 50 });

        var b2 = doc.GetInventoryItem(InventoryType.BOARD, "b2")!;
        Assert.Equal((true, 1), (b2.isNewVersion, b2.currentAmount));
        // Group order is part of the expectation: BOARD keeps its place and the DICE group made
        // for d9 follows it.
        Assert.Equal(new[] { InventoryType.BOARD, InventoryType.DICE }, doc.itemData.Select(g => g.type));
        Assert.True(doc.GetInventoryItem(InventoryType.DICE, "d9")!.isNewVersion);
    }

    [Fact]
    public void A_kind_present_twice_is_found_and_merged_only_in_its_first_group()
    {
        var doc = new InventorySaveData();
        doc.itemData.Add(new InventoryItemSaveData(InventoryType.PAWN) { items = { new ItemInfo { type = InventoryType.PAWN, itemId = "p1", purchaseType = PurchaseType.EQUIPE } } });
        doc.itemData.Add(new InventoryItemSaveData(InventoryType.PAWN) { items = { new ItemInfo { type = InventoryType.PAWN, itemId = "p2", purchaseType = PurchaseType.EQUIPPED } } });
        // The search stops at the first PAWN group, so p2 in the second group is found neither by
        // id nor by state.
        Assert.Null(doc.GetInventoryItem(InventoryType.PAWN, "p2"));
        Assert.Null(doc.GetCurrentInventoryItem(InventoryType.PAWN, PurchaseType.EQUIPPED));
        doc.UpdateItemInfo(new ItemInfo { type = InventoryType.PAWN, itemId = "p2", purchaseType = PurchaseType.COIN });
        // As p2 is not seen in the second group, the merge appends another p2 to the first, which
        // grows from one record to two while the second keeps its single one.
        Assert.Equal(2, doc.itemData[0].items.Count);
        Assert.Single(doc.itemData[1].items);
    }

    [Fact]
    public void The_copying_document_shares_its_records()
    {
        var doc = new InventorySaveData { hostUrl = "h" };
        doc.itemData.Add(new InventoryItemSaveData(InventoryType.DICE) { items = { new ItemInfo { type = InventoryType.DICE, itemId = "d" } } });
        // The copy has its own list of groups but the same ItemInfo objects. A changed state
        // therefore shows in both documents, while a group added to the copy stays out of the
        // source.
        var copy = new InventorySaveData(doc);
        copy.GetInventoryItem(InventoryType.DICE, "d")!.purchaseType = PurchaseType.EQUIPPED;
        Assert.Equal(PurchaseType.EQUIPPED, doc.GetInventoryItem(InventoryType.DICE, "d")!.purchaseType);
        copy.itemData.Add(new InventoryItemSaveData(InventoryType.AVATAR));
        Assert.Single(doc.itemData);
    }

    [Fact]
    public void A_catalogue_that_marks_an_item_in_use_never_leaves_two_items_in_use()
    {
        var stored = new InventorySaveData();
        stored.itemData.Add(new InventoryItemSaveData(InventoryType.BOARD)
        {
            items =
            {
                new ItemInfo { type = InventoryType.BOARD, itemId = "mine", purchaseType = PurchaseType.EQUIPPED },
                new ItemInfo { type = InventoryType.BOARD, itemId = "other", purchaseType = PurchaseType.COIN, targetAmount = 50 },
            },
        });
        var remote = new InventorySaveData();
        remote.itemData.Add(new InventoryItemSaveData(InventoryType.BOARD)
        {
            items =
            {
                new ItemInfo { type = InventoryType.BOARD, itemId = "mine", purchaseType = PurchaseType.EQUIPPED },
                new ItemInfo { type = InventoryType.BOARD, itemId = "other", purchaseType = PurchaseType.EQUIPPED },
                new ItemInfo { type = InventoryType.BOARD, itemId = "fresh", purchaseType = PurchaseType.EQUIPPED },
            },
        });
        // "mine" is already in use, so the EQUIPPED that the remote gives "other" and "fresh" is
        // lowered to EQUIPE. This holds for a merged record and for a newly added one.
        InventoryLoader.UpdateSaveData(stored, remote);
        var states = stored.itemData[0].items.ToDictionary(i => i.itemId, i => i.purchaseType);
        Assert.Equal(PurchaseType.EQUIPPED, states["mine"]);
        Assert.Equal(PurchaseType.EQUIPE, states["other"]);
        Assert.Equal(PurchaseType.EQUIPE, states["fresh"]);
        // The lowering must happen on the stored side: the remote document still says EQUIPPED
        // afterwards.
        Assert.Equal(PurchaseType.EQUIPPED, remote.itemData[0].items[1].purchaseType);
    }

    [Fact]
    public void Unknown_kinds_and_states_are_dropped_with_a_log_line_and_missing_lists_read_as_empty()
    {
        // Each entry breaks one rule: state 42 and kind 77 are unknown, one item is null, one has
        // no itemId, one group has a null list and one group is null itself. Only "ok" and the two
        // known groups may remain.
        const string json = """
            { "hostUrl": "x", "itemData": [
                { "type": 1, "items": [ { "itemId": "ok", "type": 1, "purchaseType": 3 }, { "itemId": "bad", "type": 1, "purchaseType": 42 }, null, { "type": 1 } ] },
                { "type": 77, "items": [ { "itemId": "alien", "type": 77 } ] },
                { "type": 2, "items": null },
                null ] }
            """;
        // The capture has to be open before Sanitize runs, since the warnings are written during
        // that call.
        using var log = new LogCapture();
        var doc = JsonConvention.Deserialize<InventorySaveData>(json)!.Sanitize("test catalogue");
        Assert.Equal(new[] { InventoryType.BOARD, InventoryType.PAWN }, doc.itemData.Select(g => g.type));
        Assert.Equal(new[] { "ok" }, doc.itemData[0].items.Select(i => i.itemId));
        Assert.Empty(doc.itemData[1].items);
        Assert.True(log.Has("warn", "'bad'"));
        Assert.True(log.Has("warn", "unknown kind 77"));
    }

    [Fact]
    public void Records_are_stored_with_their_member_names_in_order_and_enums_as_numbers()
    {
        // The text is compared whole, so renaming or reordering a member, renumbering an enum or
        // leaving out nulls and defaults fails here. AVATAR has to be written as 8 and EQUIPE as
        // 7.
        var json = JsonConvention.Serialize(new ItemInfo { status = true, type = InventoryType.AVATAR, itemId = "a", purchaseType = PurchaseType.EQUIPE });
        Assert.Equal(
            "{\"status\":true,\"type\":8,\"itemId\":\"a\",\"sortIndex\":0,\"itemName\":null,\"typeName\":null,\"purchaseType\":7,\"targetAmount\":0,"
            + "\"currentAmount\":0,\"version\":0,\"folderPath\":null,\"otherInfo\":null,\"downloadStatus\":false,\"isNewVersion\":false}", json);
    }
}
