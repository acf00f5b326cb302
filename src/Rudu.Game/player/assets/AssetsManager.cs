using System.Numerics;
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Match;

namespace Rudu.Game
{
    /// <summary>A shared picture by its themed type.</summary>
    public sealed class SpriteData
    {
        public SpriteType type;
        public Sprite? sprite;
    }

    /// <summary>The BATTLE art of one colour.</summary>
    public sealed class BattleSpriteData
    {
        public PawnColor color;
        public Sprite? badgeIcon;
        public Sprite? battleIcon;
    }

    /// <summary>The background colour of one colour's seat panels, info panels and move hints.</summary>
    public sealed class GroupBackgroundColorData
    {
        public PawnColor colorType;
        public Color color;
    }

    /// <summary>
    /// Turns a seat's cosmetic item ids into pictures and makes the scene objects of a match. A missing or not yet
    /// downloaded item gives its kind's first item; a picture that even that item lacks comes from the first
    /// available item that has it, and at last from the game's built-in art, so a match always has every picture.
    /// Pictures for the board and the pawns come sized for the match: a board as large as the board's designed
    /// picture, a pawn one world unit tall standing on its foot.
    /// </summary>
    public sealed class AssetsManager : Component
    {
        public static AssetsManager? Instance;

        /// <summary>Declared for pawn picture changes; nothing raises it.</summary>
        public static event Action<PawnColor, Sprite?>? OnPawnIconChanged;

        static AssetsManager() => StaticReset.Register(() => OnPawnIconChanged = null);

        /// <summary>For a screen that changes a colour's pawn picture; the game itself never does.</summary>
        public static void PawnIconChanged(PawnColor color, Sprite? icon) => OnPawnIconChanged?.Invoke(color, icon);

        /// <summary>The match background when the board item has none of its own.</summary>
        public Sprite? gameplayBackground;
        public List<SpriteData> spriteDatas = new();
        /// <summary>The seat template.</summary>
        public Func<Transform?, Match.GamePlay.Player> m_PlayerTemplate = MatchObjects.NewPlayer;
        /// <summary>The pawn template.</summary>
        public static Func<Transform?, Pawn> m_PawnTemplate = MatchObjects.NewPawn;
        /// <summary>Parent of new seat objects.</summary>
        public Transform? m_PoolHolder;
        /// <summary>The designed avatars of computer opponents.</summary>
        public List<Sprite> m_BotAvatarList = new();
        /// <summary>The working pool dealt out to computer opponents.</summary>
        public List<Sprite> botAvatarList = new();
        public List<PawnItemInfo> pawnHolderInfos = new();
        public List<BattleSpriteData> battleSpriteData = new();
        public List<GroupBackgroundColorData> groupBackgroundColors = new();
        /// <summary>The picture dealt out when no opponent avatar is designed.</summary>
        public Sprite? fallbackAvatar;

        protected override bool WantsUpdate => false;

        protected override void Awake()
        {
            Instance = this;
            ResetAvatar();
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        static InventoryManager? Hub => InventoryManager.Find();

        // ---------------------------------------------------------------- avatars and frames

        /// <summary>
        /// A computer opponent's avatar (<paramref name="isBotAvatar"/>): drawn at random from the pool and removed, so
        /// opponents differ until the pool is dealt out; otherwise the avatar item's preview.
        /// </summary>
        public Sprite? GetAvatar(string? itemId, bool isBotAvatar)
        {
            if (isBotAvatar)
            {
                if (botAvatarList.Count == 0) ResetAvatar();
                int i = CosmeticRandom.Range(0, botAvatarList.Count); // which picture only looks
                var s = botAvatarList[i];
                botAvatarList.RemoveAt(i);
                return s;
            }
            return Preview(InventoryType.AVATAR, itemId) ?? BuiltIn.Avatar();
        }

        public Sprite? GetFrame(string? itemId) => Preview(InventoryType.FRAME, itemId) ?? BuiltIn.Frame();

        /// <summary>The item's preview, else the first item's, else the first available item's.</summary>
        static Sprite? Preview(InventoryType kind, string? itemId)
        {
            var hub = Hub;
            if (hub == null) return null;
            var item = hub.GetItemById(kind, itemId) ?? First(hub, kind);
            return item?.preview ?? FirstAvailable(hub, kind, i => i.preview);
        }

        /// <summary>Empties the pool and deals every designed opponent avatar into it again, shuffled; never leaves it empty.</summary>
        public void ResetAvatar()
        {
            botAvatarList.Clear();
            foreach (var s in m_BotAvatarList)
                if (s != null) botAvatarList.Add(s);
            if (botAvatarList.Count == 0)
            {
                var fallback = fallbackAvatar ?? BuiltIn.Avatar();
                if (fallback != null) botAvatarList.Add(fallback);
                else botAvatarList.Add(new Sprite(Texture.White));
                Log.Warn("assets: no opponent avatars are designed; dealing the fallback picture");
            }
            ShuffleList.Shuffle(botAvatarList);
        }

        // ---------------------------------------------------------------- pawns and dice

        /// <summary>The pawn picture of that colour, one world unit tall.</summary>
        public Sprite? GetPawnIcon(string? itemId, PawnColor pawnColor)
        {
            var hub = Hub;
            Sprite? s = null;
            if (hub != null)
            {
                var item = hub.GetItemById(InventoryType.PAWN, itemId) as PawnItemData ?? First(hub, InventoryType.PAWN) as PawnItemData;
                s = item?.GetPawnIcon(pawnColor) ?? FirstAvailable(hub, InventoryType.PAWN, i => (i as PawnItemData)?.GetPawnIcon(pawnColor));
            }
            if (s == null) return MatchArt.Pawn(pawnColor);
            return ForMatchPawn(s);
        }

        /// <summary>The dice item with that id when available, else the first dice item; null without dice items.</summary>
        public DiceItemData? GetDiceInfo(string? itemId)
        {
            var hub = Hub;
            if (hub == null) return null;
            return hub.GetItemById(InventoryType.DICE, itemId) as DiceItemData ?? First(hub, InventoryType.DICE) as DiceItemData;
        }

        /// <summary>The die's picture at rest, with the same fallbacks as every picture.</summary>
        public Sprite? GetDiceIdle(string? itemId)
        {
            var hub = Hub;
            return GetDiceInfo(itemId)?.idleSprite
                   ?? (hub == null ? null : FirstAvailable(hub, InventoryType.DICE, i => (i as DiceItemData)?.idleSprite))
                   ?? BuiltIn.DiceIdle();
        }

        /// <summary>The rolling die's texture, with the same fallbacks as every picture.</summary>
        public Texture? GetDiceTexture(string? itemId)
        {
            var hub = Hub;
            return GetDiceInfo(itemId)?.baseMap
                   ?? (hub == null ? null : FirstAvailable(hub, InventoryType.DICE, i => (i as DiceItemData)?.baseMap))
                   ?? BuiltIn.DiceIdle()?.texture;
        }

        // ---------------------------------------------------------------- boards

        /// <summary>
        /// The equipped board item's picture for that board and mode, and its own background or
        /// <see cref="gameplayBackground"/>. The picture is sized like the board's designed picture.
        /// </summary>
        public (Sprite? board, Sprite? background) GetBoardSprite(BoardType boardType, bool isBattleMode)
        {
            var hub = Hub;
            var selected = hub?.GetSelectedItem(InventoryType.BOARD) as BoardItemData;
            var battle = isBattleMode && boardType != BoardType.MINI;
            var picture = selected?.GetBoardSprite(boardType, battle);
            if (picture == null && hub != null)
                picture = FirstAvailable(hub, InventoryType.BOARD, i => (i as BoardItemData)?.GetBoardSprite(boardType, battle))
                          ?? (battle ? FirstAvailable(hub, InventoryType.BOARD, i => (i as BoardItemData)?.GetBoardSprite(boardType, false)) : null);
            var background = selected is { backgroundActive: true, background: { } own } ? own : gameplayBackground;

            var layout = BoardLayouts.Load(boardType);
            if (picture == null) return (layout == null ? null : MatchArt.Board(layout), background);
            return (ForMatchBoard(picture, layout, hub), background);
        }

        /// <summary>The selected pawn item (the set-up popup's colour pictures).</summary>
        public PawnItemData? PawnItemData() => Hub?.GetSelectedItem(InventoryType.PAWN) as PawnItemData;

        // ---------------------------------------------------------------- designed per-colour art

        public Sprite? GetHolderSprite(PawnColor pawnColor) => pawnHolderInfos.FirstOrDefault(p => p != null && p.color == pawnColor)?.icon;

        public BattleSpriteData? GetBattleSpriteData(PawnColor color) => battleSpriteData.FirstOrDefault(b => b != null && b.color == color);

        /// <summary>The entry of that colour; a transparent black entry when there is none.</summary>
        public GroupBackgroundColorData GetGroupBackgroundColor(PawnColor colorType) =>
            groupBackgroundColors.FirstOrDefault(g => g != null && g.colorType == colorType)
            ?? new GroupBackgroundColorData { colorType = colorType, color = Color.Clear };

        public Sprite? GetSprite(SpriteType spriteType) => spriteDatas.FirstOrDefault(s => s != null && s.type == spriteType)?.sprite;

        // ---------------------------------------------------------------- objects

        /// <summary>A new seat object at the origin, under <see cref="m_PoolHolder"/>.</summary>
        public Match.GamePlay.Player GetNewPlayer()
        {
            var p = m_PlayerTemplate(m_PoolHolder);
            p.transform.localPosition = Vector3.Zero;
            p.transform.localEulerAngles = Vector3.Zero;
            return p;
        }

        /// <summary>A new pawn object at the origin, under no parent (the match places it).</summary>
        public static Pawn GetNewPawn()
        {
            var p = m_PawnTemplate(null);
            p.transform.localPosition = Vector3.Zero;
            p.transform.localEulerAngles = Vector3.Zero;
            return p;
        }

        public static void DestroyPawn(Pawn? pawn)
        {
            if (pawn != null) GameObject.Destroy(pawn.gameObject);
        }

        /// <summary>Kept for the match's pooling call; there is nothing to pool.</summary>
        public void SetPawnPool() { }

        // ---------------------------------------------------------------- helpers

        static ItemData? First(InventoryManager hub, InventoryType kind)
        {
            var list = hub.GetItemDataList(kind);
            return list.Count > 0 ? list[0] : null;
        }

        static T? FirstAvailable<T>(InventoryManager hub, InventoryType kind, Func<ItemData, T?> pick) where T : class
        {
            foreach (var item in hub.GetItemDataList(kind))
            {
                if (item == null || !item.IsAvailable()) continue;
                var v = pick(item);
                if (v != null) return v;
            }
            return null;
        }

        /// <summary>A pawn picture one world unit tall, standing on the match's pawn foot point.</summary>
        public static Sprite ForMatchPawn(Sprite s) =>
            new(s.texture, s.rect, MatchArt.PawnPivot, pixelsPerUnit: s.rect.height, name: s.name);

        /// <summary>
        /// A board picture as large in the world as the board's designed picture, whatever its pixel size: every board
        /// item is drawn over the same square area, so only its resolution differs.
        /// </summary>
        static Sprite ForMatchBoard(Sprite s, BoardLayout? layout, InventoryManager? hub)
        {
            float ppu = layout?.pixelsPerUnit ?? 100f;
            var reference = layout == null ? null : BuiltIn.BoardTexture(layout);
            if (reference != null && reference.Width > 0) ppu *= s.rect.width / reference.Width;
            return new Sprite(s.texture, s.rect, new Vector2(0.5f, 0.5f), pixelsPerUnit: ppu, name: s.name);
        }
    }

    /// <summary>The game's built-in pictures: the last fallback of every item picture.</summary>
    internal static class BuiltIn
    {
        public const string AvatarFile = "art/ui/user.png";
        public const string FrameFile = "art/ui/avatar_frame_default.png";
        public const string DiceIdleFile = "art/ui/dice_idle.png";

        public static Sprite? Avatar() => ShippedImages.Load(AvatarFile);
        public static Sprite? Frame() => ShippedImages.Load(FrameFile);
        public static Sprite? DiceIdle() => ShippedImages.Load(DiceIdleFile);

        /// <summary>The board's designed picture (its size sets the world size of every board picture).</summary>
        public static Texture? BoardTexture(BoardLayout layout) => MatchArt.Board(layout)?.texture;
    }
}
