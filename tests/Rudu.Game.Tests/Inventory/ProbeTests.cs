/*
 * Boots the game to the lobby, lets it run on and writes the download state, the catalogue items
 * with their availability, and the collected log lines to the test output; it asserts nothing, so
 * it fails only when something throws.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby.Inventory;
using Rudu.Game.Tests.LobbyPopups;
using Xunit.Abstractions;

namespace Rudu.Game.Tests.Inventory;

public sealed class ProbeTests : LobbyPopupTestBase
{
    readonly ITestOutputHelper _o;
    public ProbeTests(ITestOutputHelper o) { _o = o; }

    [Fact]
    public void Probe()
    {
        Seconds(3);
        var hub = InventoryManager.Instance!;
        var ctl = Host.Runtime.Scenes.FindObjectOfType<InventoryController>();
        _o.WriteLine($"ctl={ctl != null} task={ctl?.DownloadTask?.Status} started={InventoryLoader.isDownloadStartd} idx={InventoryLoader.downloadIndex} n={InventoryLoader.downloadItemDatas.Count} host={SpriteLoader.hostUrl}");
        foreach (var c in hub.inventoryData)
            foreach (var i in c.Items) _o.WriteLine($"{c.type} {i.saveInfo} avail={i.IsAvailable()} dl={i.IsDownloadAvailable()}");
        // LogLines is filled under this same lock by the log sink.
        lock (LogLines) foreach (var l in LogLines) _o.WriteLine(l);
    }
}
