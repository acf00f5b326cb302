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
    /// <summary>Builds them under one "LobbyPopups" object of the scene being built.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("LobbyPopups");
        UrlManager.Build(root);
        SettingMenu.Build(root);
        RateUsMenu.Build(root);
        PlayerProfileMenu.Build(root);
        return root;
    }
}
