namespace Rudu.Game;

// The enumerations every subsystem shares. Values are fixed: they are stored in saves and preferences
// and sent in analytics, so never renumber one.

/// <summary>A seat's colour, which identifies the player in every event.</summary>
public enum PawnColor
{
    NONE = -1,
    RED = 0,
    BLUE = 1,
    YELLOW = 2,
    GREEN = 3,
    PURPLE = 4,
    PINK = 5,
}

/// <summary>A seat on screen.</summary>
public enum PlayerPosition
{
    BOTTOM_RIGHT = 0,
    TOP_RIGHT = 1,
    TOP_LEFT = 2,
    BOTTOM_LEFT = 3,
    BOTTOM_CENTER = 4,
    TOP_CENTER = 5,
    NONE = 6,
}

/// <summary>A team; NONE plays alone.</summary>
public enum PlayerGroup
{
    NONE = 0,
    TEAM_A = 1,
    TEAM_B = 2,
    TEAM_C = 3,
    TEAM_D = 4,
}

/// <summary>One board scene per value; also picks the per-size image of a board item.</summary>
public enum BoardType
{
    NONE = 0,
    FOUR_PLAYER = 1,
    FIVE_PLAYER = 2,
    SIX_PLAYER = 3,
    MINI = 4,
}

public enum GameMode
{
    NONE = 0,
    CLASSIC = 1,
    BATTLE = 2,
    QUICK = 3,
    MINI = 4,
}

/// <summary>The opponent kind of a match.</summary>
public enum PlayerType
{
    NONE = 0,
    COMPUTER = 1,
    /// <summary>People sharing one device.</summary>
    PVP = 2,
    /// <summary>Computer seats shown as online players.</summary>
    ONLINE = 3,
    FRIENDS = 4,
}

public enum CurrencyType
{
    NONE = 0,
    COIN = 1,
    MONEY = 2,
    GEMS = 3,
    ADS = 4,
}

/// <summary>Kind of cosmetic item.</summary>
public enum InventoryType
{
    NONE = 0,
    BOARD = 1,
    PAWN = 2,
    DICE = 3,
    THEME = 4,
    FRAME = 5,
    EMOJI = 6,
    STICKER = 7,
    AVATAR = 8,
}

/// <summary>The sound cues.</summary>
public enum AudioType
{
    NONE = 0,
    PLAYER_TURN = 1,
    DEATH_PAWN = 2,
    WIN_PAWN = 3,
    MOVE_PAWN = 4,
    START_PAWN = 5,
    ROLLING_DICE = 6,
    MISS_DICE = 7,
    BUTTON_CLICK = 8,
    BACKGROUND = 9,
    GAME_OVER = 10,
    POPUP_MENU = 11,
    COIN = 12,
    SPRING_WHEEL = 13,
    COIN_COLLECT = 14,
    COIN_BURST = 15,
}

public enum SceneType
{
    NONE = 0,
    SYSTEM = 1,
    LOBBY = 2,
    GAMEPLAY = 3,
    FOUR_BOARD = 4,
    FIVE_BOARD = 5,
    SIX_BOARD = 6,
    MINI_BOARD = 7,
}

/// <summary>The badge of a lobby tab.</summary>
public enum AlertType
{
    None = 0,
    Home = 1,
    Inventory = 2,
    GameHub = 3,
    Shop = 4,
    SpinWheel = 5,
    FreeCoin = 6,
}

/// <summary>Where an ad is shown; the lower-cased name is the placement's analytics key.</summary>
public enum AdPlacementType
{
    None = 0,
    GameStart = 1,
    GameEnd = 2,
    LobbyBack = 3,
    PlayerWin = 4,
    SixDiceRoll = 5,
    DailyBonus2x = 6,
    InventoryPurchase = 7,
    LobbyFreeCoin = 8,
    SpringWheel = 9,
    MiniGame2xGems = 10,
    RuduSaveGamePlay = 11,
    RuduGameEnd2xReawrd = 12,
    RuduGameEndRefundCoin = 13,
}

/// <summary>The gem-priced dice boosters.</summary>
public enum GemsPurchaseType
{
    None = 0,
    SixDice = 1,
    UndoDice = 2,
}

/// <summary>An emoji's mood.</summary>
public enum EmojiType
{
    NONE = 0,
    IDLE = 1,
    HAPPY = 2,
    ANGRY = 3,
    SAD = 4,
    CRY = 5,
}

/// <summary>An avatar item's gender or role.</summary>
public enum AvatarType
{
    None = 0,
    Male = 1,
    Female = 2,
    Other = 3,
    Bot = 4,
}

/// <summary>The user switches of the settings service.</summary>
public enum SettingType
{
    NONE = 0,
    SOUND = 1,
    MUSIC = 2,
    VIBRATION = 3,
}

/// <summary>A themed picture of the asset resolver.</summary>
public enum SpriteType
{
    None = 0,
    Background = 1,
    Panel = 2,
}
