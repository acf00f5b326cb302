/*
 * Follows item images from the remote catalogue through the download queue to the cache and the
 * inventory items. A test usually sets the remote catalogue, boots the game, starts the download
 * and then looks at both the items and the requests that a local server recorded. The catalogue
 * has to be set before the boot that reads it. StartHost stands for a restart of the game: the
 * profile and the image cache outlive it, so a second boot shows what was really stored.
 */
using System.Collections.Concurrent;
using System.Net;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;
using Rudu.Platform;

namespace Rudu.Game.Tests.Players;

public sealed class DownloadTests : PlayerTestBase
{
    const string Prefix = "/cdn";
    const string Folder = "/inventory/inventorysystem.iteminfo/";

    /// <summary>A server on 127.0.0.1 answering every file of the shipped local asset host under /cdn.</summary>
    TestHttpServer AssetServer(Func<string, bool>? fail = null)
    {
        var server = Own(new TestHttpServer());
        foreach (var file in Directory.GetFiles(AssetHostFolder, "*", SearchOption.AllDirectories))
        {
            var path = Prefix + "/" + Path.GetRelativePath(AssetHostFolder, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            // A failing path still gets a reply, a 500, so the tests exercise a refused file and
            // not a dead connection.
            if (fail != null && fail(path)) server.Reply(path, 500, "broken");
            else server.Reply(path, 200, bytes, "image/png");
        }
        return server;
    }

    /// <summary>The shipped catalogue ("inventory_data" of the shipped remote configuration) on another host, optionally cut down.</summary>
    static InventorySaveData ShippedCatalogue(string? host, Func<ItemInfo, bool>? keep = null)
    {
        var text = File.ReadAllText(AssetPaths.Resolve("remote_config.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var cat = JsonConvention.Deserialize<InventorySaveData>(doc.RootElement.GetProperty("inventory_data").GetRawText())!;
        cat.hostUrl = host!;
        // Only items are removed; a kind whose items are all filtered out stays in the catalogue
        // as an empty group.
        if (keep != null) foreach (var g in cat.itemData) g.items.RemoveAll(i => !keep(i));
        return cat;
    }

    /// <summary>
    /// One downloadable item of each kind, listed in the order in which the queue is expected to
    /// handle the kinds.
    /// </summary>
    static readonly string[] OneOfEach = { "board_midnight", "pawn_star", "dice_ruby", "avatar_king", "frame_neon" };

    /// <summary>
    /// Looks the item up in the list of its kind, which also returns items whose images are
    /// incomplete. Hub.GetItemData leaves those out.
    /// </summary>
    ItemData Item(InventoryType kind, string id) => Hub.GetInventoryData(kind)!.GetItemData(id)!;

    /// <summary>
    /// Number of inventory announcements seen by the handlers that Download adds.
    /// </summary>
    int _changed;

    Task Download()
    {
        // Each call adds another handler to the current hub, so call this once per started host; a
        // second call on the same hub would count every announcement twice.
        Hub.OnInventoryChanged += _ => _changed++;
        return InventoryLoader.StartDownloading();
    }

    [Fact]
    public void Every_kind_asks_the_host_for_its_files_in_order_one_item_at_a_time_and_a_restart_needs_no_request()
    {
        var server = AssetServer();
        RemoteCatalogue(ShippedCatalogue(server.Url(Prefix), i => OneOfEach.Contains(i.itemId)));
        Boot();
        Settle();
        // Booting alone must not contact the host; requests begin only with the download.
        Assert.Empty(server.Requests);
        Assert.All(OneOfEach, id => Assert.False(Hub.inventoryData.SelectMany(c => c.Items).First(i => i.saveInfo.itemId == id).IsAvailable()));

        Await(Download());
        string F(string id, params string[] files) => string.Join(",", files.Select(f => Prefix + Folder + id + "/" + f));
        // The joined text fixes both the files and their order, 21 requests in all: 9 for the
        // board, 7 for the pawns, 3 for the dice and one each for the avatar and the frame.
        var expected = string.Join(",",
            F("board_midnight", "preview.jpg", "mini.png", "battle_4.png", "classic_4.png", "battle_5.png", "classic_5.png", "battle_6.png", "classic_6.png", "background.jpg"),
            F("pawn_star", "preview.png", "red.png", "blue.png", "yellow.png", "green.png", "purple.png", "pink.png"),
            F("dice_ruby", "preview.png", "idle.png", "texture.jpg"),
            F("avatar_king", "preview.jpg"),
            F("frame_neon", "preview.png"));
        Assert.Equal(expected, string.Join(",", server.Requests));
        // One announcement for the whole queue, not one per item.
        Assert.Equal(1, _changed);
        var board = (BoardItemData)Item(InventoryType.BOARD, "board_midnight");
        Assert.True(board.IsAvailable());
        Assert.True(board.backgroundActive);
        Assert.NotNull(board.background);
        Assert.True(Item(InventoryType.PAWN, "pawn_star").IsAvailable());
        Assert.True(Item(InventoryType.DICE, "dice_ruby").IsAvailable());
        Assert.Equal(AvatarType.Male, ((AvatarItemData)Item(InventoryType.AVATAR, "avatar_king")).avatarType);
        Assert.True(Item(InventoryType.FRAME, "frame_neon").IsAvailable());

        // A second call queues nothing and announces at once.
        var again = InventoryLoader.StartDownloading();
        // Checked without waiting: with nothing to fetch, the returned task is already complete.
        // The loader is called directly here because Download would add a second handler.
        Assert.True(again.IsCompleted);
        Assert.Equal(2, _changed);

        int before = server.Requests.Count;
        StartHost();
        RemoteCatalogue(ShippedCatalogue(server.Url(Prefix), i => OneOfEach.Contains(i.itemId)));
        Boot();
        // Waits until the images are back from the cache before the download is started again, so
        // that the request count below tells whether the restart needed the host.
        Settle(() => OneOfEach.All(id => Hub.inventoryData.SelectMany(c => c.Items).First(i => i.saveInfo.itemId == id).IsAvailable()));
        Await(InventoryLoader.StartDownloading());
        Assert.Equal(before, server.Requests.Count);
    }

    [Fact]
    public void Start_downloading_fills_every_item_from_the_default_local_asset_host_and_a_restart_reads_the_cache_only()
    {
        Boot();
        Assert.Equal("file://asset_host", SpriteLoader.hostUrl);
        // Version 0 marks items that need no download, so a version above 0 selects those with
        // images to fetch.
        var downloadable = Hub.inventoryData.SelectMany(c => c.Items).Where(i => i.saveInfo.version > 0).ToList();
        Assert.Equal(20, downloadable.Count);
        Await(Download(), 60);
        Assert.All(downloadable, i => Assert.True(i.IsAvailable(), i.ToString()));
        Assert.Equal(5, Hub.inventoryData.Count);
        // 10 avatars, 6 frames and 5 of each of the other three kinds make 31 items, of which 20
        // are downloaded and 11 are there from the start.
        Assert.All(Hub.inventoryData, c => Assert.Equal(c.type == InventoryType.AVATAR ? 10 : c.type == InventoryType.FRAME ? 6 : 5, c.Items.Count));

        // Restarted with the same catalogue on a host that answers nothing: every image comes from the cache.
        var silent = Own(new TestHttpServer());
        StartHost();
        // The host address differs from that of the first run, so the cached images must be found
        // whatever host they came from.
        RemoteCatalogue(ShippedCatalogue(silent.Url(Prefix)));
        Boot();
        Settle(() => Hub.inventoryData.SelectMany(c => c.Items).All(i => i.IsAvailable()));
        Await(InventoryLoader.StartDownloading());
        Assert.Empty(silent.Requests);
    }

    [Fact]
    public void A_failing_item_is_logged_stays_unavailable_and_the_queue_goes_on()
    {
        // One item loses a single file, the last of its set, and another loses all of its files;
        // the avatar and the frame queued after them must still arrive.
        var server = AssetServer(path => path.EndsWith("pawn_star/pink.png", StringComparison.Ordinal) || path.Contains("/dice_ruby/", StringComparison.Ordinal));
        RemoteCatalogue(ShippedCatalogue(server.Url(Prefix), i => OneOfEach.Contains(i.itemId)));
        Boot();
        using var log = new LogCapture();
        Await(Download());
        var pawn = (PawnItemData)Item(InventoryType.PAWN, "pawn_star");
        Assert.False(pawn.IsAvailable());
        // Images that arrived before the failure are kept on the item, yet one missing colour is
        // enough to make the whole set unavailable.
        Assert.NotNull(pawn.GetPawnIcon(PawnColor.PURPLE));
        Assert.Null(pawn.GetPawnIcon(PawnColor.PINK));
        Assert.False(Item(InventoryType.DICE, "dice_ruby").IsAvailable());
        Assert.True(Item(InventoryType.AVATAR, "avatar_king").IsAvailable());
        Assert.True(Item(InventoryType.FRAME, "frame_neon").IsAvailable());
        Assert.Equal(1, _changed);
        Assert.True(log.Has("warn", "HTTP 500"));
        // The asset resolver does not offer the incomplete set: a seat asking for it gets the default pawns.
        Assert.Null(Hub.GetItemData(InventoryType.PAWN, "pawn_star"));
    }

    [Fact]
    public void Without_a_host_or_without_a_connection_nothing_is_fetched_and_the_inventory_is_still_announced()
    {
        var server = AssetServer();
        // A null host in the catalogue ends up as an empty host address, and the download then
        // completes without fetching.
        RemoteCatalogue(ShippedCatalogue(null, i => OneOfEach.Contains(i.itemId)));
        Boot();
        Assert.Equal("", SpriteLoader.hostUrl);
        Await(Download());
        Assert.Equal(1, _changed);
        Assert.False(Item(InventoryType.FRAME, "frame_neon").IsAvailable());

        StartHost();
        RemoteCatalogue(ShippedCatalogue(server.Url(Prefix), i => OneOfEach.Contains(i.itemId)));
        Boot();
        // The connection is cut only after the boot, so the catalogue with a valid host is already
        // loaded and being offline is the only reason left for not fetching.
        PlatformServices.Connectivity = new ConnectivitySettings { Mode = ConnectivityMode.Offline };
        // The count from the first half is cleared; the restarted host has a new hub, to which
        // Download adds its handler afresh.
        _changed = 0;
        Await(Download());
        Assert.Equal(1, _changed);
        Assert.Empty(server.Requests);
        Assert.False(Item(InventoryType.FRAME, "frame_neon").IsAvailable());
    }

    [Fact]
    public void A_new_version_is_fetched_again_and_the_flag_clears_only_once_its_images_arrived()
    {
        bool broken = false;
        var server = Own(new TestHttpServer());
        var frame = File.ReadAllBytes(Path.Combine(AssetHostFolder, "inventory/inventorysystem.iteminfo/frame_neon/preview.png"));
        int fetches = 0;
        // The reply is chosen at request time from the captured flag, so the test can break and
        // repair the host between restarts. Refused requests are counted as well.
        server.On(Prefix + Folder + "frame_neon/preview.png", (ctx, _) =>
        {
            Interlocked.Increment(ref fetches);
            return broken ? TestHttpServer.Respond(ctx, 503, [], "text/plain", false) : TestHttpServer.Respond(ctx, 200, frame, "image/png", false);
        });
        InventorySaveData Catalogue(int version)
        {
            var c = ShippedCatalogue(server.Url(Prefix), i => i.itemId == "frame_neon");
            // Filtering leaves empty groups behind, so the frame's group is found as the only one
            // that still has an item.
            c.itemData.Single(g => g.items.Count > 0).items[0].version = version;
            return c;
        }
        // Reads through the repository on each call, because a restart replaces the player
        // document and a kept reference would show the old one.
        ItemInfo Stored() => Repo.player.playerInventory.GetInventoryItem(InventoryType.FRAME, "frame_neon")!;

        RemoteCatalogue(Catalogue(1));
        Boot();
        Await(InventoryLoader.StartDownloading());
        Assert.Equal(1, fetches);
        Assert.False(Stored().isNewVersion);

        // Version 2 announced while the host fails: the cached picture shows, the flag stays for the next run.
        broken = true;
        StartHost();
        RemoteCatalogue(Catalogue(2));
        Boot();
        // The flag is raised during the boot, when the catalogue brings version 2 for an item
        // stored with version 1.
        Assert.True(Stored().isNewVersion);
        Await(InventoryLoader.StartDownloading());
        // The second fetch was tried and refused. The flag has to stay, or the new picture would
        // never be asked for again.
        Assert.Equal(2, fetches);
        Assert.True(Stored().isNewVersion);
        Assert.True(Item(InventoryType.FRAME, "frame_neon").IsAvailable());

        // The same version again, with the host back: fetched once more, then the flag is cleared and saved.
        broken = false;
        StartHost();
        RemoteCatalogue(Catalogue(2));
        Boot();
        // The catalogue version now equals the one stored last time, so the flag can only have
        // come from the saved profile.
        Assert.True(Stored().isNewVersion);
        Await(InventoryLoader.StartDownloading());
        Assert.Equal(3, fetches);
        Assert.False(Stored().isNewVersion);
        Assert.False(Item(InventoryType.FRAME, "frame_neon").saveInfo.isNewVersion);

        StartHost();
        RemoteCatalogue(Catalogue(2));
        Boot();
        Assert.False(Stored().isNewVersion);
        Await(InventoryLoader.StartDownloading());
        // The count stays at 3 after another restart, which shows that the cleared flag was saved
        // and not just changed in memory.
        Assert.Equal(3, fetches);
    }

    [Fact]
    public void Loads_of_one_item_never_overlap()
    {
        var server = Own(new TestHttpServer());
        int inFlight = 0, most = 0;
        var dir = Path.Combine(AssetHostFolder, "inventory/inventorysystem.iteminfo/pawn_bubble");
        foreach (var file in Directory.GetFiles(dir))
        {
            var bytes = File.ReadAllBytes(file);
            server.On(Prefix + Folder + "pawn_bubble/" + Path.GetFileName(file), async (ctx, stop) =>
            {
                int now = Interlocked.Increment(ref inFlight);
                // Handlers may run at the same time, and taking the maximum is a read followed by
                // a write, hence the lock.
                lock (server) most = Math.Max(most, now);
                // Holds each request open for a moment so that overlapping loads would be seen
                // together.
                await Task.Delay(15, stop);
                // Counted down before the reply is sent: the client may send its next request as
                // soon as it has the answer, and that would look like an overlap.
                Interlocked.Decrement(ref inFlight);
                await TestHttpServer.Respond(ctx, 200, bytes, "image/png", false);
            });
        }
        RemoteCatalogue(ShippedCatalogue(server.Url(Prefix), i => i.itemId == "pawn_bubble"));
        Boot();
        var pawn = (PawnItemData)Item(InventoryType.PAWN, "pawn_bubble");
        // Four loads of the same item are asked for without waiting in between, in both forced and
        // plain form.
        var a = pawn.Download(true);
        pawn.ForceDownload();
        var b = pawn.Download(true);
        var c = pawn.Download();
        Await(Task.WhenAll(a, b, c));
        Assert.Equal(1, most);
        // One preview and six colours make 7 files, so the four calls together fetched the set
        // only once.
        Assert.Equal(7, server.Requests.Count);
        Assert.True(pawn.IsAvailable());
        // Still one entry per colour; repeated loads must not add duplicates.
        Assert.Equal(6, pawn.pawnInfos.Count);
    }

    /// <summary>
    /// Names are accepted as "female" or "Other" but not in full capitals. A number is accepted
    /// when it belongs to a defined member, as 4 does to Bot, while 99, unknown words, empty text
    /// and null give None.
    /// </summary>
    [Theory]
    [InlineData("female", AvatarType.Female)]
    [InlineData("male", AvatarType.Male)]
    [InlineData("Other", AvatarType.Other)]
    [InlineData("bot", AvatarType.Bot)]
    [InlineData("4", AvatarType.Bot)]
    [InlineData("FEMALE", AvatarType.None)]
    [InlineData("robot", AvatarType.None)]
    [InlineData("", AvatarType.None)]
    [InlineData(null, AvatarType.None)]
    [InlineData("99", AvatarType.None)]
    public void An_avatar_reads_its_gender_from_the_extra_value(string? other, AvatarType type) =>
        Assert.Equal(type, AvatarItemData.ParseAvatarType(other));

    [Fact]
    public void A_board_is_complete_only_with_every_size_and_its_own_background_when_it_has_one()
    {
        var sprite = new Sprite(Texture.White);
        // For a board the extra value says whether it has its own background; "TRUE" in capitals
        // counts as yes.
        var board = new BoardItemData { info = new ItemInfo { itemId = "b7", type = InventoryType.BOARD, otherInfo = "TRUE", status = true } };
        board.Init();
        Assert.True(board.backgroundActive);
        board.preview = sprite;
        board.boardInfos.Add(new BoardItemInfo(BoardType.FOUR_PLAYER) { normalBoard = sprite, battleBoard = sprite });
        // The preview and the four player size alone are not enough.
        Assert.False(board.IsDownloadComplete());
        foreach (var t in new[] { BoardType.FIVE_PLAYER, BoardType.SIX_PLAYER })
            board.boardInfos.Add(new BoardItemInfo(t) { normalBoard = sprite, battleBoard = sprite });
        // The mini board needs only its normal picture. All sizes are now present, so the
        // background is the one thing still missing.
        board.boardInfos.Add(new BoardItemInfo(BoardType.MINI) { normalBoard = sprite });
        Assert.False(board.IsDownloadComplete());
        board.background = sprite;
        Assert.True(board.IsAvailable());
        Assert.Null(new BoardItemData().GetBoardSprite(BoardType.MINI, false));
        Assert.Equal("inventory/inventorysystem.iteminfo/b7", board.FolderPath);
        Assert.Equal((4, 6), (BoardItemData.GetBoardTypeIndex(BoardType.FOUR_PLAYER), BoardItemData.GetBoardTypeIndex(BoardType.SIX_PLAYER)));

        // A disabled item stays unavailable even with its picture in place, and it is not offered
        // for download either.
        var off = new FrameItemData { info = new ItemInfo { itemId = "f", status = false, version = 0 } };
        off.Init();
        off.preview = sprite;
        Assert.False(off.IsAvailable());
        Assert.False(off.IsDownloadAvailable());
    }

    [Fact]
    public void The_test_key_reads_the_test_catalogue()
    {
        // The two catalogues name different frames, so the frame found after the boot tells which
        // of the keys was read.
        RemoteDocument("""
            { "inventory_data": { "hostUrl": "file://asset_host", "itemData": [ { "type": 5, "items": [ { "status": true, "type": 5, "itemId": "frame_rose", "purchaseType": 3, "targetAmount": 400, "version": 1, "downloadStatus": true } ] } ] },
              "inventory_data_test": { "hostUrl": "file://asset_host", "itemData": [ { "type": 5, "items": [ { "status": true, "type": 5, "itemId": "frame_neon", "purchaseType": 3, "targetAmount": 1, "version": 1, "downloadStatus": true } ] } ] } }
            """);
        Boot(isTestKey: true);
        Assert.Equal("inventory_data_test", Loader.InventoryRemoteKey);
        Assert.NotNull(Hub.GetInventoryData(InventoryType.FRAME)!.GetItemData("frame_neon"));
        Assert.Null(Hub.GetInventoryData(InventoryType.FRAME)!.GetItemData("frame_rose"));
        Assert.IsType<FrameItemData>(Hub.GetInventoryData(InventoryType.FRAME)!.Items[^1]);
    }

    [Fact]
    public void A_malformed_catalogue_counts_as_none_the_stored_inventory_stays_and_no_host_is_set()
    {
        // The catalogue is given as a text value whose content cannot be parsed, inside a document
        // that is itself valid JSON.
        RemoteDocument("""{ "inventory_data": "{ this is not json" }""");
        Boot();
        Assert.Equal("", SpriteLoader.hostUrl);
        // These 11 items are the ones present without any remote catalogue.
        Assert.Equal(new[] { 1, 1, 1, 6, 2 }, Hub.inventoryData.Select(c => c.Items.Count));
        Assert.Equal("board_classic", Hub.GetSelectedItem(InventoryType.BOARD)!.saveInfo.itemId);
    }

    [Fact]
    public void A_remote_record_of_a_kind_without_a_catalogue_stays_in_the_document_but_makes_no_item()
    {
        // Type 6 is a known kind that has no catalogue in the hub, while 99 matches no known kind:
        // the first record is stored, the second is dropped.
        RemoteDocument("""{ "inventory_data": { "itemData": [ { "type": 6, "items": [ { "status": true, "type": 6, "itemId": "emoji_wave", "purchaseType": 3, "targetAmount": 5 } ] }, { "type": 99, "items": [ { "type": 99, "itemId": "x" } ] } ] } }""");
        Boot();
        Assert.NotNull(Repo.player.playerInventory.GetInventoryItem(InventoryType.EMOJI, "emoji_wave"));
        Assert.Null(Hub.GetInventoryData(InventoryType.EMOJI));
        Assert.DoesNotContain(Repo.player.playerInventory.itemData, g => (int)g.type == 99);
    }
}
