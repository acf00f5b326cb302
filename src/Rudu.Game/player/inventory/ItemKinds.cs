using Rudu.Engine;

namespace Rudu.Game.InventorySystem;

/// <summary>An avatar: one JPEG preview; its gender or role comes from the record's extra value.</summary>
public sealed class AvatarItemData : ItemData
{
    public AvatarType avatarType;

    protected override IEnumerable<(string name, bool isPng)> ImageNames()
    {
        yield return ("preview", false);
    }

    protected override void ReadRecordExtras() => avatarType = ParseAvatarType(saveInfo?.otherInfo);

    /// <summary>
    /// The extra value with its first letter upper-cased, read as a name (or number) of <see cref="AvatarType"/> in
    /// exact case: "female" is Female, "FEMALE" is None, and so is anything else.
    /// </summary>
    public static AvatarType ParseAvatarType(string? otherInfo)
    {
        if (string.IsNullOrEmpty(otherInfo)) return AvatarType.None;
        var text = char.ToUpperInvariant(otherInfo[0]) + otherInfo[1..];
        if (Enum.TryParse<AvatarType>(text, ignoreCase: false, out var t) && Enum.IsDefined(t)) return t;
        return AvatarType.None;
    }
}

/// <summary>One board size of a board item.</summary>
public sealed class BoardItemInfo
{
    public BoardType boardType;
    public Sprite? normalBoard;
    public Sprite? battleBoard;

    public BoardItemInfo() { }
    public BoardItemInfo(BoardType boardType) { this.boardType = boardType; }
}

/// <summary>
/// A board: a JPEG preview, a PNG per size (the mini board, then classic and battle boards for four, five and six
/// seats) and, when the record says so, its own JPEG match background. Complete only with every size.
/// </summary>
public sealed class BoardItemData : ItemData
{
    /// <summary>The sizes every board item has, in load order of their entries.</summary>
    public static readonly BoardType[] Sizes = { BoardType.FOUR_PLAYER, BoardType.FIVE_PLAYER, BoardType.SIX_PLAYER, BoardType.MINI };

    public Sprite? background;
    public List<BoardItemInfo> boardInfos = new();
    public bool backgroundActive;

    protected override void ReadRecordExtras() =>
        backgroundActive = !string.IsNullOrEmpty(saveInfo?.otherInfo) && saveInfo!.otherInfo.ToLowerInvariant() == "true";

    protected override void BeforeLoad()
    {
        base.BeforeLoad();
        foreach (var size in Sizes)
            if (Entry(size) == null) boardInfos.Add(new BoardItemInfo(size));
    }

    protected override IEnumerable<(string name, bool isPng)> ImageNames()
    {
        yield return ("preview", false);
        yield return (ImageName(BoardType.MINI, false), true);
        foreach (var size in new[] { BoardType.FOUR_PLAYER, BoardType.FIVE_PLAYER, BoardType.SIX_PLAYER })
        {
            yield return (ImageName(size, true), true);
            yield return (ImageName(size, false), true);
        }
        if (backgroundActive) yield return ("background", false);
    }

    protected override bool SetImage(string name, Sprite sprite)
    {
        switch (name)
        {
            case "preview": preview = sprite; return true;
            case "background": background = sprite; return true;
        }
        foreach (var size in Sizes)
        {
            if (name == ImageName(size, false)) { EntryOrNew(size).normalBoard = sprite; return true; }
            if (size != BoardType.MINI && name == ImageName(size, true)) { EntryOrNew(size).battleBoard = sprite; return true; }
        }
        return false;
    }

    /// <summary>Every size has its classic picture, every size but the mini board its battle picture, and the background is there when the item has one.</summary>
    public override bool IsDownloadComplete()
    {
        if (preview == null) return false;
        foreach (var size in Sizes)
        {
            var e = Entry(size);
            if (e?.normalBoard == null) return false;
            if (size != BoardType.MINI && e.battleBoard == null) return false;
        }
        return !backgroundActive || background != null;
    }

    /// <summary>The picture of that size (battle or classic); null when the item lacks it.</summary>
    public Sprite? GetBoardSprite(BoardType boardType, bool battleBoard)
    {
        var e = Entry(boardType);
        if (e == null) return null;
        return battleBoard ? e.battleBoard : e.normalBoard;
    }

    /// <summary>The seat count in the image names: 4, 5 or 6.</summary>
    public static int GetBoardTypeIndex(BoardType boardType) => (int)boardType + 3;

    /// <summary>"MINI", or "battle_" / "classic_" and the seat count.</summary>
    public static string ImageName(BoardType boardType, bool isBattle) =>
        boardType == BoardType.MINI ? "MINI" : (isBattle ? "battle_" : "classic_") + GetBoardTypeIndex(boardType).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Loads one board picture of one size.</summary>
    public async Task LoadBoardItemInfo(BoardType boardType, bool isBattle, bool isDownloadable)
    {
        if (boardType == BoardType.MINI) isBattle = false;
        var name = ImageName(boardType, isBattle);
        var sprite = await GetSprite(name, isDownloadable, true);
        if (sprite != null) SetImage(name, sprite);
    }

    public async Task LoadBackground(bool isDownloadable)
    {
        var sprite = await GetSprite("background", isDownloadable, false);
        if (sprite != null) background = sprite;
    }

    BoardItemInfo? Entry(BoardType t) => boardInfos.FirstOrDefault(b => b != null && b.boardType == t);

    BoardItemInfo EntryOrNew(BoardType t)
    {
        var e = Entry(t);
        if (e != null) return e;
        e = new BoardItemInfo(t);
        boardInfos.Add(e);
        return e;
    }
}

/// <summary>A frame: one PNG preview.</summary>
public sealed class FrameItemData : ItemData
{
}

/// <summary>One colour of a pawn item.</summary>
public sealed class PawnItemInfo
{
    public PawnColor color;
    public Sprite? icon;

    public PawnItemInfo() { }
    public PawnItemInfo(PawnColor color, Sprite? icon = null) { this.color = color; this.icon = icon; }
}

/// <summary>A pawn set: a PNG preview and a PNG per colour, named by the colour. Complete only with all six colours.</summary>
public sealed class PawnItemData : ItemData
{
    public static readonly PawnColor[] Colors = { PawnColor.RED, PawnColor.BLUE, PawnColor.YELLOW, PawnColor.GREEN, PawnColor.PURPLE, PawnColor.PINK };

    public List<PawnItemInfo> pawnInfos = new();
    /// <summary>The colour entry being loaded.</summary>
    public int downloadIndex;

    protected override void BeforeLoad()
    {
        base.BeforeLoad();
        foreach (var c in Colors)
            if (!pawnInfos.Any(p => p != null && p.color == c)) pawnInfos.Add(new PawnItemInfo(c));
        downloadIndex = 0;
    }

    protected override IEnumerable<(string name, bool isPng)> ImageNames()
    {
        yield return ("preview", true);
        // One colour at a time, in list order.
        for (downloadIndex = 0; downloadIndex < pawnInfos.Count; downloadIndex++)
        {
            var entry = pawnInfos[downloadIndex];
            if (entry != null && Enum.IsDefined(entry.color) && entry.color != PawnColor.NONE) yield return (entry.color.ToString(), true);
        }
    }

    protected override bool SetImage(string name, Sprite sprite)
    {
        if (name == "preview") { preview = sprite; return true; }
        if (!Enum.TryParse<PawnColor>(name, ignoreCase: false, out var color) || color == PawnColor.NONE) return false;
        var entry = pawnInfos.FirstOrDefault(p => p != null && p.color == color);
        if (entry != null) entry.icon = sprite;
        else pawnInfos.Add(new PawnItemInfo(color, sprite));
        return true;
    }

    public override bool IsDownloadComplete() =>
        preview != null && Colors.All(c => pawnInfos.Any(p => p != null && p.color == c && p.icon != null));

    /// <summary>The picture of that colour, or null.</summary>
    public Sprite? GetPawnIcon(PawnColor pawnColor) => pawnInfos.FirstOrDefault(p => p != null && p.color == pawnColor)?.icon;

    /// <summary>Loads every colour in list order.</summary>
    public async Task StartDownload(bool isDownloadable)
    {
        for (int i = 0; i < pawnInfos.Count; i++)
        {
            downloadIndex = i;
            var e = pawnInfos[i];
            if (e != null) await LoadPawnItemInfo(e.color, isDownloadable);
        }
        downloadIndex = pawnInfos.Count;
    }

    public async Task LoadPawnItemInfo(PawnColor pawnColor, bool isDownloadable)
    {
        var name = pawnColor.ToString();
        var sprite = await GetSprite(name, isDownloadable, true);
        if (sprite != null) SetImage(name, sprite);
    }

    /// <summary>Replaces the colour entries by six empty ones (authoring aid).</summary>
    public void Test()
    {
        pawnInfos = Colors.Select(c => new PawnItemInfo(c)).ToList();
    }
}

/// <summary>A die: a PNG preview, the PNG idle picture and the JPEG texture of the rolling die.</summary>
public sealed class DiceItemData : ItemData
{
    public Sprite? idleSprite;
    public Texture? baseMap;

    protected override IEnumerable<(string name, bool isPng)> ImageNames()
    {
        yield return ("preview", true);
        yield return ("idle", true);
        yield return ("texture", false);
    }

    protected override bool SetImage(string name, Sprite sprite)
    {
        switch (name)
        {
            case "preview": preview = sprite; return true;
            case "idle": idleSprite = sprite; return true;
            case "texture": baseMap = sprite.texture; return true;
            default: return false;
        }
    }

    public override bool IsDownloadComplete() => preview != null && idleSprite != null && baseMap != null;

    /// <summary>The idle picture (PNG) or the texture (JPEG).</summary>
    public async Task LoadDice(bool isIdle, bool isDownloadable)
    {
        var name = isIdle ? "idle" : "texture";
        var sprite = await GetSprite(name, isDownloadable, isIdle);
        if (sprite != null) SetImage(name, sprite);
    }
}
