using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.InventorySystem;

namespace Rudu.Game
{
    /// <summary>The shipped catalogue: one group per kind with its items and their shipped images, and the opponents' avatars.</summary>
    public sealed class CatalogueFile
    {
        public List<CatalogueKind> catalogues = new();
        /// <summary>Pictures dealt out to computer opponents (files under assets/).</summary>
        public List<string> botAvatars = new();
    }

    public sealed class CatalogueKind
    {
        public InventoryType type;
        public bool isActive = true;
        /// <summary>The tab's icon (a file under assets/).</summary>
        public string icon = "";
        public List<CatalogueItem> items = new();
    }

    public sealed class CatalogueItem
    {
        public ItemInfo info = new();
        /// <summary>Image name to file under assets/, for images that ship with the game.</summary>
        public Dictionary<string, string> images = new(StringComparer.Ordinal);
    }

    /// <summary>The designed pictures and colours of the asset resolver and the player data service.</summary>
    public sealed class ResolverFile
    {
        public string gameplayBackground = "";
        public string fallbackAvatar = "";
        public List<TypedFile> sprites = new();
        public List<ColorFile> holders = new();
        public List<BattleFile> battle = new();
        public List<ColorHex> groupColors = new();
        public List<CurrencyFile> currencies = new();

        public sealed class TypedFile { public SpriteType type; public string file = ""; }
        public sealed class ColorFile { public PawnColor color; public string file = ""; }
        public sealed class BattleFile { public PawnColor color; public string badge = ""; public string battle = ""; }
        public sealed class ColorHex { public PawnColor color; public string hex = ""; }
        public sealed class CurrencyFile { public CurrencyType currencyType; public string icon = ""; }
    }

    /// <summary>
    /// Builds the player, profile and inventory services of the shell from the authored data in assets/inventory/:
    /// the catalogue (catalogue.json), the new-player template (new_player.json), the opponents' names
    /// (player_names.json) and the resolver's designed art (resolver.json). A missing or broken file is logged and
    /// the services start with what they can (an empty catalogue, an empty template, no names).
    /// </summary>
    public static class PlayerServices
    {
        public const string CatalogueFileName = "inventory/catalogue.json";
        public const string NewPlayerFileName = "inventory/new_player.json";
        public const string NamesFileName = "inventory/player_names.json";
        public const string ResolverFileName = "inventory/resolver.json";

        /// <summary>
        /// Creates the services under <paramref name="parent"/> (or as a root) on one object named "PlayerServices":
        /// PlayerRepository, PlayerLogin, DataManager, InventoryManager, PlayerDataManager, AssetsManager and
        /// InventoryLoader, in that order. The loader starts the login and the catalogue merge on its first frame.
        /// </summary>
        public static GameObject Install(GameObject? parent = null, bool isTestKey = false)
        {
            var holder = new GameObject("PlayerServices", parent);
            holder.SetActive(false);
            var repository = holder.AddComponent<PlayerRepository>();
            var login = holder.AddComponent<PlayerLogin>();
            holder.AddComponent<DataManager>();
            var hub = holder.AddComponent<InventoryManager>();
            var data = holder.AddComponent<PlayerDataManager>();
            var assets = holder.AddComponent<AssetsManager>();
            var loader = holder.AddComponent<InventoryLoader>();

            var catalogue = ReadAsset<CatalogueFile>(CatalogueFileName) ?? new CatalogueFile();
            hub.inventoryData = BuildCatalogues(catalogue);
            login.repository = repository;
            login._playerDefault = (ReadAsset<Profile.Player>(NewPlayerFileName) ?? new Profile.Player()).Repair();
            data.playerRepository = repository;
            data.inventoryManager = hub;
            data.playerNameData = new PlayerNameData { nameData = ReadAsset<NameData>(NamesFileName) ?? new NameData() };

            var resolver = ReadAsset<ResolverFile>(ResolverFileName) ?? new ResolverFile();
            ApplyResolver(assets, data, resolver);
            foreach (var file in catalogue.botAvatars ?? new List<string>())
            {
                var s = ShippedImages.Load(file);
                if (s != null) assets.m_BotAvatarList.Add(s);
            }
            assets.m_PoolHolder = holder.transform;

            loader.playerLogin = login;
            loader.inventoryManager = hub;
            loader.isTestKey = isTestKey;

            holder.SetActive(true);
            return holder;
        }

        /// <summary>The catalogue assets of the shipped file: items of unknown kinds or without ids are left out with a log line.</summary>
        public static List<InventoryData> BuildCatalogues(CatalogueFile file)
        {
            var list = new List<InventoryData>();
            foreach (var kind in file?.catalogues ?? new List<CatalogueKind>())
            {
                if (kind == null) continue;
                if (!Enum.IsDefined(kind.type) || kind.type == InventoryType.NONE)
                {
                    Log.Warn($"catalogue: skipped a kind {(int)kind.type} this build does not know");
                    continue;
                }
                var catalogue = new InventoryData
                {
                    type = kind.type,
                    isActive = kind.isActive,
                    icon = string.IsNullOrEmpty(kind.icon) ? null : ShippedImages.Load(kind.icon),
                };
                foreach (var entry in kind.items ?? new List<CatalogueItem>())
                {
                    if (entry?.info == null || string.IsNullOrEmpty(entry.info.itemId))
                    {
                        Log.Warn($"catalogue: skipped a {kind.type} item without an id");
                        continue;
                    }
                    if (!Enum.IsDefined(entry.info.purchaseType))
                    {
                        Log.Warn($"catalogue: skipped {kind.type} '{entry.info.itemId}' with an unknown state {(int)entry.info.purchaseType}");
                        continue;
                    }
                    entry.info.type = kind.type;
                    var item = InventoryLoader.GetItemData(entry.info);
                    item.info = entry.info;
                    item.Init();
                    foreach (var (name, path) in entry.images ?? new Dictionary<string, string>())
                        if (!string.IsNullOrEmpty(name) && !string.IsNullOrEmpty(path)) item.shippedImages[name] = path;
                    item.LoadShippedImages();
                    catalogue.items.Add(item);
                }
                list.Add(catalogue);
            }
            return list;
        }

        static void ApplyResolver(AssetsManager assets, PlayerDataManager data, ResolverFile r)
        {
            assets.gameplayBackground = Load(r.gameplayBackground);
            assets.fallbackAvatar = Load(r.fallbackAvatar);
            foreach (var s in r.sprites ?? new())
                if (s != null) assets.spriteDatas.Add(new SpriteData { type = s.type, sprite = Load(s.file) });
            foreach (var h in r.holders ?? new())
                if (h != null) assets.pawnHolderInfos.Add(new PawnItemInfo(h.color, Load(h.file)));
            foreach (var b in r.battle ?? new())
                if (b != null) assets.battleSpriteData.Add(new BattleSpriteData { color = b.color, badgeIcon = Load(b.badge), battleIcon = Load(b.battle) });
            foreach (var g in r.groupColors ?? new())
            {
                if (g == null) continue;
                try { assets.groupBackgroundColors.Add(new GroupBackgroundColorData { colorType = g.color, color = Color.FromHex(g.hex) }); }
                catch (Exception e) when (e is FormatException or ArgumentException) { Log.Warn($"resolver: the colour '{g.hex}' of {g.color} is not #RRGGBB[AA]"); }
            }
            foreach (var c in r.currencies ?? new())
                if (c != null) data.currencyInfos.Add(new CurrencyInfo(c.currencyType, 0, Load(c.icon)));
        }

        static Sprite? Load(string? file) => string.IsNullOrEmpty(file) ? null : ShippedImages.Load(file);

        /// <summary>An authored JSON file under assets/, or null (with a log line) when it is missing or not valid.</summary>
        public static T? ReadAsset<T>(string relative) where T : class
        {
            var path = AssetPaths.Resolve(relative);
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"player data: '{relative}' could not be read: {e.Message}");
                return null;
            }
            try { return JsonConvention.Deserialize<T>(text); }
            catch (System.Text.Json.JsonException e)
            {
                Log.Error($"player data: '{relative}' is not valid: {e.Message}");
                return null;
            }
        }
    }
}
