namespace Rudu.Game.Match;

/// <summary>
/// What the board needs of a seat panel (the avatar, name and die of one screen position). The seat panel
/// component implements it and is listed in the board's <see cref="IBoardManager.PlayerUIList"/>.
/// </summary>
public interface ISeatPanel
{
    PlayerPosition playerPosition { get; }
    /// <summary>Shows or hides the panel.</summary>
    void SetActive(bool active);
    /// <summary>Shows the seat's profile picture, frame, team and dice look.</summary>
    void SetPlayer(PlayerData playerData);
    /// <summary>Upright, or turned to face the far side of the device.</summary>
    void SetFlip(bool facingFarSide);
    /// <summary>Whether the panel accepts input.</summary>
    void SetInputActive(bool active);
    /// <summary>Switches the pointing-hand hint on or off.</summary>
    void HandActive(bool active);
}

/// <summary>What the board needs of a per-seat info panel; the board HUD's info panel implements it.</summary>
public interface IBoardInfoPanel
{
    PlayerPosition playerPosition { get; }
    PawnColor pawnColor { get; }
}
