namespace Rudu.Game.Match;

/// <summary>The emoji corner as the match start and end switch it.</summary>
public sealed partial class GameplayManager
{
    public EmojiManager? emojiManager;

    /// <summary>At match start: the emoji corner for every opponent type but pass-and-play, sending to the person's panel.</summary>
    void EmojiSetup(SelectionData s)
    {
        if (emojiManager == null) return;
        bool on = s.playerType != PlayerType.PVP;
        emojiManager.SetActive(on);
        if (on) emojiManager.SetPlayerUI(boardManager?.GetPlayerUI(PlayerPosition, false) as PlayerUI);
    }

    /// <summary>Hidden when the result opens, shown again for watching.</summary>
    void EmojiShow(bool show)
    {
        if (emojiManager != null && emojiManager.IsAlive && emojiManager.gameObject.activeSelf) emojiManager.Show(show);
    }
}
