/*
 * Plays through situations from the window on a headless host and checks what the player would see
 * and what is stored. Most tests start a match against computer players through MatchHost, then
 * press keys or let turns run, and read the result from the game's singletons. The preview test
 * builds its own HeadlessHost instead, because it needs a start option and a separate data folder.
 * Waits are bounded in game time, so a state that doesn't come fails the test.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.PlayTest;

/// <summary>What a player met in the window, checked on the headless host: dialogs, the resource warning, tester rows, previews.</summary>
public sealed class PlayTestMendsTests : IDisposable
{
    /// <summary>
    /// Stays null in the preview test, which makes and disposes its own host.
    /// </summary>
    MatchHost? _h;

    public void Dispose() => _h?.Dispose();

    /// <summary>Records every warning and closes it at once, as a player who taps Close straight away.</summary>
    sealed class ClosingDialog : IWarningDialog
    {
        public event Action<bool>? OnMenuShowEvent;
        public int Shown;

        public void ShowMessage(string title, string message, string buttonLabel, Action onButton)
        {
            // Counted first, then the menu is reported open and closed within the same call, so
            // the caller sees the close before ShowMessage returns. The button's action is not
            // run.
            Shown++;
            OnMenuShowEvent?.Invoke(true);
            HideMessage();
        }

        public void HideMessage() => OnMenuShowEvent?.Invoke(false);
    }

    [Fact]
    public void With_storage_short_the_warning_shows_once_a_match_however_often_it_is_closed()
    {
        _h = new MatchHost(5);
        var dialog = new ClosingDialog();
        StorageChecker.Dialog = dialog;
        var guard = StorageChecker.Instance!;
        // The lobby's picture downloads ask the guard too: let them finish first.
        _h.WaitForPictureDownloads();
        guard.miniStorageSize = int.MaxValue; // no disk has that much free
        // The profile written at the match's start already warns: that is the match's one warning.
        var m = _h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER));
        var save = GameplaySaveManager.Instance!;
        // Turn ends are counted from here, since the match has already begun when the count is
        // taken.
        int round = m.turnRound;
        _h.Play(() => m.turnRound >= round + 8 || m.isGameOver, 600f, "eight turn ends");
        // The wait above also ends when the match is over, so this makes sure that eight turns
        // really were played.
        Assert.True(m.turnRound >= round + 8, $"only {m.turnRound - round} turn ends");
        // One warning for all the turns, and no save written, as the guard finds too little room
        // each time.
        Assert.Equal((1, 0), (dialog.Shown, save.SavesWritten));

        // A match handed to the save manager afresh (the next match) warns once again.
        save.SetGameplayManager(m);
        round = m.turnRound;
        _h.Play(() => m.turnRound >= round + 3 || m.isGameOver, 600f, "three more turn ends");
        // Three more turn ends add a single warning, so the once-a-match mark is cleared by
        // SetGameplayManager and then holds again.
        Assert.Equal(2, dialog.Shown);
    }

    [Fact]
    public void Escape_on_the_quit_dialog_is_its_NO_and_the_match_goes_on()
    {
        _h = new MatchHost(9);
        var m = _h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER));
        var dialog = ConfirmationMenu.Instance!;
        _h.Host.PressKey(Key.Escape);
        _h.Host.RunSeconds(0.3f);
        Assert.True(dialog.IsShown, "Escape in the match opens the quit dialog");
        _h.Host.PressKey(Key.Escape);
        _h.Host.RunSeconds(0.3f);
        Assert.False(dialog.IsShown);
        // The same manager and a match not over show that Escape closed the dialog without leaving
        // or restarting.
        Assert.Same(m, GameplayManager.Instance);
        Assert.False(m.isGameOver);
        int round = m.turnRound;
        // A further turn end proves that play really goes on after the dialog, and that nothing
        // was left paused.
        _h.Play(() => m.turnRound > round, 120f, "the next turn end");
        // And the back key still reaches the match: the dialog opens again.
        _h.Host.PressKey(Key.Escape);
        _h.Host.RunSeconds(0.3f);
        Assert.True(dialog.IsShown);
    }

    [Fact]
    public void The_tester_rows_cover_none_of_the_match_buttons()
    {
        _h = new MatchHost(3, flags: InGameDebugManager.TesterFlag);
        _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        _h.Host.RunSeconds(0.5f);
        var rows = Runtime.Current.Scenes.FindObjectsOfType<InGameDebugButton>().Where(b => b.isActiveAndEnabled).ToList();
        Assert.Equal(2, rows.Count);
        // Buttons inside the rows themselves are left out, as are those on canvases at or above
        // the popup layer. A button with no parent canvas drops out too, since comparing null with
        // a number is false.
        var buttons = Runtime.Current.Scenes.FindObjectsOfType<Button>()
            .Where(b => b.isActiveAndEnabled && !rows.Any(r => Under(b.gameObject, r.gameObject)))
            .Where(b => b.gameObject.GetComponentInParent<Canvas>()?.sortingOrder < UiLayers.Popups)
            .ToList();
        // Without these two checks an empty button list would let the loop below pass with nothing
        // compared.
        Assert.Contains(buttons, b => b.name == BoardHud.LobbyButtonName);
        Assert.Contains(buttons, b => b.name == BoardHud.SettingsButtonName);
        foreach (var row in rows)
        {
            var r = ((RectTransform)row.transform).GetCanvasRect();
            foreach (var b in buttons)
            {
                var o = ((RectTransform)b.transform).GetCanvasRect();
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so a row ending at x = 100 and a button starting at 100 merely touch.
                bool overlap = r.x < o.xMax && o.x < r.xMax && r.y < o.yMax && o.y < r.yMax;
                Assert.False(overlap, $"the tester row {row.name} {r} covers {b.name} {o}");
            }
        }
    }

    /// <summary>
    /// Climbs from the object itself through its parents, so an object also counts as being under
    /// itself.
    /// </summary>
    static bool Under(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.Parent) if (ReferenceEquals(g, root)) return true;
        return false;
    }

    [Fact]
    public void A_result_preview_takes_no_fee_counts_no_match_and_pays_nothing()
    {
        Log.Quiet = true;
        // A fresh folder name for each run keeps the wallet and match count of an earlier run out
        // of this one.
        var options = new HostOptions { Seed = 4, DataDir = Path.Combine(Path.GetTempPath(), "rudu-preview-" + Guid.NewGuid().ToString("N")[..8]) };
        options.Extra[ResultPreview.Flag] = "2";
        using var host = new HeadlessHost(options);
        host.Step = 1f / 30f;
        host.Boot(GameApp.Boot);
        // The wallet has to be filled before the starting amounts are read, or coins granted at
        // boot would look like a payment by the preview.
        host.RunUntil(() => PlayerDataManager.Instance?.GetCurrencyAmount(CurrencyType.COIN) > 0, 10f, "the wallet");
        var wallet = PlayerDataManager.Instance!;
        int coins = wallet.GetCurrencyAmount(CurrencyType.COIN);
        int played = wallet.GetPlayer(null)!.gameplayInfo?.totalPlayedMatch ?? 0;
        host.RunUntil(() => GameOverMenu.Instance is { isShow: true }, 10f, "the result screen");
        Assert.Equal(coins, wallet.GetCurrencyAmount(CurrencyType.COIN));
        Assert.Equal(played, wallet.GetPlayer(null)!.gameplayInfo?.totalPlayedMatch ?? 0);
        Assert.True(Time.unscaledTime < 6f, $"the preview took {Time.unscaledTime:0.0} s");

        // Its COLLECT pays nothing either.
        host.RunSeconds(GameOverMenu.InputDelaySeconds + 0.5f);
        // Clicked only after the screen's input delay and half a second more have passed, so the
        // click is really taken. The three seconds that follow give a payment time to show up in
        // the wallet.
        host.Click("Collect");
        host.RunSeconds(3f);
        Assert.Equal(coins, wallet.GetCurrencyAmount(CurrencyType.COIN));
    }

    [Fact]
    public void A_link_no_browser_could_open_goes_to_the_clipboard_and_a_toast_shows_it()
    {
        _h = new MatchHost(2);
        var clipboard = new Lobby.RecordingClipboard();
        Lobby.ShareManager.Clipboard = clipboard;
        var address = new Uri("https://rudu.example/about");
        // The failure handler is called directly, so the test doesn't depend on a browser or try
        // to open one.
        Lobby.UrlManager.ShowOpenFailure(address);
        _h.Host.RunSeconds(0.5f);
        Assert.Equal("https://rudu.example/about", clipboard.Text);
        var toast = ToastMessage.Instance!.messageText!.text;
        Assert.Contains("Could not open the browser", toast);
        Assert.Contains("https://rudu.example/about", toast);
    }
}
