/*
 * Makes real SaveStore writes fail and counts the notices StorageChecker raises for them. Guard
 * builds a checker with both thresholds at 0, so low-resource warnings stay out of the way unless
 * a test opens one itself. Tests run frames between a refusal and the count, because the notice is
 * expected from the guard's frame work and not from the failed write itself.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

/// <summary>Refused writes tell the player once that progress cannot be saved, never behind the loading overlay or over another dialog.</summary>
public sealed class SaveFailureNoticeTests : ServiceTestBase
{
    readonly RecordingDialog _dialog = new();

    StorageChecker Guard()
    {
        PlatformServices.Device = new FakeDevice();
        StorageChecker.Dialog = _dialog;
        var guard = new GameObject("Guard").AddComponent<StorageChecker>();
        guard.miniStorageSize = 0;
        guard.miniRAMSize = 0;
        Host.RunFrames(1);
        return guard;
    }

    /// <summary>A real refused write: a directory stands where the entry's file belongs.</summary>
    void RefusedWrite(string name)
    {
        // TrySave must report the failure by returning false; an exception would fail the test
        // here.
        Directory.CreateDirectory(SaveStore.Current.PathFor(name));
        Assert.False(SaveStore.TrySave(name, new { a = 1 }));
    }

    /// <summary>
    /// Counts by title, since a low-resource dialog lands in the same Shown list.
    /// </summary>
    int Notices => _dialog.Shown.Count(s => s.title == StorageChecker.SaveFailedTitle);

    [Fact]
    public void Many_refused_writes_show_one_dialog_and_play_goes_on()
    {
        Guard();
        RefusedWrite("one");
        RefusedWrite("two");
        Host.RunFrames(2);
        Assert.Equal(1, Notices);
        Assert.Equal((StorageChecker.SaveFailedMessage, StorageChecker.CloseLabel), (_dialog.Shown[0].message, _dialog.Shown[0].button));
        // Closing the dialog must not rearm the notice: the third refusal leaves the count at 1.
        _dialog.LastButton!();
        RefusedWrite("three");
        Host.RunFrames(2);
        Assert.Equal(1, Notices);
        Assert.True(SaveStore.TrySave("fine", new { a = 1 }), "a writable entry is still written");
    }

    [Fact]
    public void A_write_refused_before_the_guard_started_is_told_when_it_starts()
    {
        // No guard exists yet, so the refusal has to be remembered outside the component. The
        // single frame run by Guard must be enough to show it.
        RefusedWrite("early");
        Guard();
        Assert.Equal(1, Notices);
    }

    [Fact]
    public void The_dialog_waits_for_the_loading_overlay_and_for_an_open_low_resource_dialog()
    {
        var guard = Guard();
        LoadingMenu.isActive = true;
        RefusedWrite("behind-overlay");
        Host.RunFrames(5);
        Assert.Equal(0, Notices);
        // Opened while the overlay is still up, so no frame passes in which neither obstacle is
        // present. The notice may appear only once this dialog is hidden as well.
        guard.ShowMessage(isRAM: false);
        LoadingMenu.isActive = false;
        Host.RunFrames(3);
        Assert.Equal(0, Notices);
        _dialog.HideMessage();
        Host.RunFrames(2);
        Assert.Equal(1, Notices);
    }
}
