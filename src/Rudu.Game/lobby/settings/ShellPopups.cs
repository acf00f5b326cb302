using Rudu.Engine;
using RuduVexa.Common;

namespace Rudu.Game.Lobby;

/// <summary>
/// The lobby's popups that live in the persistent shell, so the shell's services always reach them and they
/// survive every lobby reload: the link manager, the settings popup, the rate-us popup and the profile popup
/// (which the player data service drives). Built once while the shell scene is built.
/// </summary>
public static class ShellPopups
{
    /// <summary>Tester option (--show-popup profile|profile-edit|profile-items|settings|settings-match|rateus): opens that popup once the lobby shows.</summary>
    public const string ShowPopupOption = "show-popup";

    static string? _showPopup;

    static ShellPopups() => StaticReset.Register(() => _showPopup = null);

    /// <summary>Reads the tester option.</summary>
    public static void Configure(HostOptions options)
    {
        _showPopup = options.Extra.TryGetValue(ShowPopupOption, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim().ToLowerInvariant() : null;
        UrlManager.Configure(options); // --links log
    }

    /// <summary>Builds them under one "LobbyPopups" object of the scene being built.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("LobbyPopups");
        UrlManager.Build(root);
        ShareManager.Build(root);
        new GameObject("CrossPromoData", root).AddComponent<global::CrossPromo.CrossPromoDataManager>();
        SettingMenu.Build(root);
        RateUsMenu.Build(root);
        PlayerProfileMenu.Build(root);
        if (_showPopup != null) root.AddComponent<PopupTester>().popup = _showPopup;
        return root;
    }
}

/// <summary>Opens one popup for a tester once the lobby is on screen (see <see cref="ShellPopups.ShowPopupOption"/>).</summary>
public sealed class PopupTester : Component
{
    public string popup = "";

    protected override bool WantsUpdate => false;

    protected override void Start() => StartCoroutine(Open());

    System.Collections.IEnumerator Open()
    {
        yield return new WaitUntil(() => Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby) && !LoadingMenu.isActive
                                          && PlayerRepository.Instance?.IsPlayerExists == true);
        yield return new WaitForSecondsRealtime(0.5f);
        switch (popup)
        {
            case "profile":
            case "profile-edit":
                PlayerDataManager.Instance?.PlayerProfileView(null, true);
                if (popup == "profile-edit")
                {
                    yield return new WaitForSecondsRealtime(0.5f);
                    var editor = PlayerProfileMenu.Instance?.nameEditor;
                    editor?.editButton?.onClick.Invoke();
                    if (editor?.nameInputField != null)
                    {
                        editor.nameInputField.caretBlinkRate = 0f;
                        editor.nameInputField.text = "Rudu Ace";
                        editor.nameInputField.caretPosition = editor.nameInputField.text.Length;
                    }
                }
                break;
            case "profile-items":
                PlayerDataManager.Instance?.PlayerProfileView(null, true);
                yield return new WaitForSecondsRealtime(0.5f);
                PlayerProfileMenu.Instance?.OnTabSelectedEvent(nameof(InventoryType.AVATAR));
                break;
            case "settings": SettingMenu.Show(false); break;
            case "settings-match": SettingMenu.Show(true); break;
            case "rateus":
                RateUsMenu.Instance?.Show();
                yield return new WaitForSecondsRealtime(0.3f);
                RateUsMenu.Instance?.OnButtonClicked(3);
                break;
            default:
                Log.Warn($"--{ShellPopups.ShowPopupOption} '{popup}': not a popup (profile, profile-edit, profile-items, settings, settings-match, rateus)");
                break;
        }
    }
}
