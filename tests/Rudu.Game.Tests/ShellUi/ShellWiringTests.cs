/*
 * Starts the game through GameApp.Boot and checks the wiring between subsystems, not the services
 * one by one. Boot replaces the test's host, runs two frames and leaves the shell services in
 * place; the first test then calls hooks such as MatchSounds, PlayerUiSeams and StorageChecker and
 * looks for the effect in the service behind them. The second boots with the gallery flag and
 * checks that the gallery loads in place of the lobby.
 */
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.ShellUi;

/// <summary>The real boot: the shell carries the player-facing services and the other subsystems reach them.</summary>
public sealed class ShellWiringTests : ShellUiTestBase
{
    /// <summary>
    /// The base constructor has already made a host, so it is disposed before another opens the
    /// same data folder. The new one is stored in Host, and the base Dispose releases it.
    /// </summary>
    void Boot(bool gallery = false)
    {
        Host.Dispose();
        var options = new HostOptions { Seed = 5, DataDir = DataDir };
        if (gallery) options.Extra[GameApp.UiGalleryFlag] = "";
        Host = new HeadlessHost(options);
        Host.Boot(GameApp.Boot);
        Host.RunFrames(2);
    }

    [Fact]
    public void The_shell_holds_the_services_and_the_hooks_lead_to_them()
    {
        Boot();
        Assert.NotNull(SettingManager.Instance);
        Assert.NotNull(AlertManager.Instance);
        Assert.NotNull(ShakeDetector.Instance);
        Assert.True(ConfirmationMenu.Instance!.gameObject.Scene.IsPersistent || ConfirmationMenu.Instance.gameObject.Scene.Name == GameApp.ShellScene);
        Assert.Same(ConfirmationMenu.Instance, StorageChecker.Dialog);

        MatchSounds.Play(AudioType.WIN_PAWN);
        Assert.Equal(1, Played("win_pawn"));

        Assert.NotNull(PlayerUiSeams.ShowRewardedHandler);
        PlayerUiSeams.ShowToast("Not Enough Gems", ToastMessage.Refusal, 2f);
        Assert.Equal("Not Enough Gems", ToastMessage.Instance!.messageText!.text);

        // the loading overlay sits above dialogs and takes the pointer until the lobby is in
        Host.Pump(() => Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby), 15, "the lobby");
        Host.RunSeconds(1f);
        StorageChecker.Instance!.ShowMessage(isRAM: false);
        Assert.True(ConfirmationMenu.Instance.IsShown);
        // Waits out the dialog's 0.2 s opening, so the click finds the button at full size.
        Host.RunSeconds(0.3f);
        Host.Click(StorageChecker.CloseLabel);
        Assert.False(ConfirmationMenu.Instance.IsShown);
        // Closing the dialog must also clear the checker's own flag, not just hide the panel.
        Assert.False(StorageChecker.Instance.isMessageShow);
    }

    [Fact]
    public void The_gallery_flag_shows_the_gallery_instead_of_the_lobby()
    {
        Boot(gallery: true);
        Host.RunSeconds(2.5f);
        Assert.True(Host.Runtime.Scenes.IsLoaded(UiGallery.SceneName));
        Assert.False(Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
        Assert.False(LoadingMenu.isActive);
        foreach (var text in new[] { "Settings", "Leaders", "Leave Match?", "Not Enough Coins", UiGallery.TypedName, "YES", "NO" })
            Assert.True(Host.HasText(text), $"'{text}' is not on screen");
        // the gallery's framed dialog does not take over the game's dialog
        Assert.Same(StorageChecker.Dialog, ConfirmationMenu.Instance);
        // The YES, NO and "Leave Match?" texts found above therefore belong to the gallery's
        // framed copy, as the game's dialog is still hidden.
        Assert.False(ConfirmationMenu.Instance!.IsShown);
    }
}
