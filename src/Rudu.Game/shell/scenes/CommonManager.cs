using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Game;

/// <summary>
/// The boot: covers the start with the loading overlay and loads the lobby once remote configuration
/// has ended its first fetch, whatever its result.
/// </summary>
public class CommonManager : Component
{
    bool _lobbyRequested;

    /// <summary>True once the boot has asked for the lobby (it asks once).</summary>
    public bool LobbyRequested => _lobbyRequested;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        LoadingMenu.Show();
        // The boot bar is timed, not measured; the label follows it so the player sees it move.
        LoadingMenu.ShowLoading(1f)?.OnUpdate(FollowBar);
    }

    protected override void Start()
    {
        RemoteManager.OnFetchCompleted += OnFetchCompleted;
        // The fetch may have ended before this start (a quick local document).
        if (RemoteManager.IsFetchCompleted) OnFetchCompleted(true);
    }

    protected override void OnDestroy()
    {
        RemoteManager.OnFetchCompleted -= OnFetchCompleted;
    }

    static void FollowBar()
    {
        var menu = LoadingMenu.Instance;
        if (!LoadingMenu.isActive || menu?.progressSlider == null || menu.loadingText == null) return;
        menu.loadingText.text = LoadingMenu.ProgressText((int)MathF.Round(menu.progressSlider.value));
    }

    void OnFetchCompleted(bool isCompleted)
    {
        _ = isCompleted;
        if (_lobbyRequested) return; // a late second answer never loads the lobby twice
        _lobbyRequested = true;
        SceneController.ForceLobbyLoad(null);
    }
}
