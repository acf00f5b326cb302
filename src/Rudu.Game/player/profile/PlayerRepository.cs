using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.InventorySystem;
using Rudu.Platform;

namespace Rudu.Game
{
    /// <summary>
    /// Holds the current saved player and writes it back as one save entry whenever the game reports a change.
    /// The entry is written atomically with the previous copy kept as a backup; an unreadable entry is moved aside
    /// and its backup read instead. A player without an id is never written, so a failed load can never be turned
    /// into an empty profile on disk.
    /// </summary>
    public sealed class PlayerRepository : Component
    {
        public const string PlayerIdKey = "playerId";
        public const string ProfileEntryName = "player_profile_data";
        public const string LegacyEntryName = "GameData";

        public static PlayerRepository? Instance;

        /// <summary>The current player; an empty record until something is loaded.</summary>
        public Profile.Player player = new();

        /// <summary>Raised with the player id when the lobby asks for the loaded profile to be announced.</summary>
        public event Action<string>? OnProfileLoad;

        /// <summary>The JSON text of the profile as last loaded or written.</summary>
        public string lastPlayerSaveData = null!;

        /// <summary>Entries actually written (a test reads it to see that unchanged saves write nothing).</summary>
        public int WriteCount { get; private set; }

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        /// <summary>The stored player id; the device's install id until one is stored.</summary>
        public static string PlayerId
        {
            get => Preferences.GetString(PlayerIdKey, DeviceId);
            set => Preferences.SetString(PlayerIdKey, value ?? "");
        }

        /// <summary>The device's identifier: a random install id kept in the data folder, never a hardware id.</summary>
        public static string DeviceId => PlatformServices.Device.InstallId;

        /// <summary>The name of the profile entry: the byte store's scrambling of "player_profile_data".</summary>
        public static string PlayerProfileDataSaveKey => SaveData.ToBase64String(ProfileEntryName);

        public bool IsPlayerExists => player != null && !string.IsNullOrEmpty(player.id);

        /// <summary>
        /// Loads the profile entry (its backup when the entry is unreadable), else migrates the player of this
        /// device from the older entry, else keeps the empty player. Missing members are filled with defaults.
        /// </summary>
        public Task Load()
        {
            var key = PlayerProfileDataSaveKey;
            if (SaveStore.Exists(key))
            {
                // A copy that reads but holds no player (an empty record, a null, another shape) counts as bad like
                // one that cannot be read: it is moved aside and the backup is tried, so it never replaces the backup.
                if (SaveStore.TryLoad<Profile.Player>(key, Profile.Player.Problem, out var stored) && stored != null)
                    player = stored.Repair();
                else
                    Log.Error("profile: neither the saved profile nor its backup holds a player (the bad copies are kept aside); starting without a player");
            }
            else if (SaveStore.Exists(LegacyEntryName))
            {
                if (SaveStore.TryLoad<Profile.GameData>(LegacyEntryName, g => g.players?.Count > Profile.Player.MaxPlayHistories ? "too many players" : null, out var legacy)
                    && legacy?.players is { Count: > 0 })
                {
                    var id = PlayerId;
                    var match = legacy.players.FirstOrDefault(p => p != null && p.id == id);
                    if (match != null)
                    {
                        player = match.Repair();
                        Log.Info("profile: migrated the player from the older save");
                    }
                    else Log.Info("profile: the older save holds no player of this device");
                }
                Save();
            }
            player ??= new Profile.Player();
            lastPlayerSaveData = JsonConvention.Serialize(player);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Writes the profile when it differs from the text last loaded or written and the resource guard allows it.
        /// A skipped or failed write leaves the change in memory for the next save.
        /// </summary>
        public Task Save()
        {
            if (!IsPlayerExists)
            {
                Log.Warn("profile: not saved: there is no player yet");
                return Task.CompletedTask;
            }
            var json = JsonConvention.Serialize(player);
            if (!string.IsNullOrEmpty(lastPlayerSaveData) && string.Equals(lastPlayerSaveData, json, StringComparison.Ordinal))
                return Task.CompletedTask;
            if (!StorageChecker.IsFree) return Task.CompletedTask;
            try
            {
                AtomicFile.WriteAllText(SaveStore.Current.PathFor(PlayerProfileDataSaveKey), json);
                lastPlayerSaveData = json;
                WriteCount++;
            }
            catch (IOException e)
            {
                Log.Error($"profile: could not be saved ({e.Message}); the change is kept for the next save");
            }
            return Task.CompletedTask;
        }

        /// <summary>The record becomes the current player; then it is saved.</summary>
        public void UpdatePlayerData(Profile.Player data)
        {
            if (data == null)
            {
                Log.Warn("profile: ignored an update without a player");
                return;
            }
            player = data;
            Save();
        }

        public void UpdatePlayerData() => Save();

        /// <summary>The document becomes the player's inventory (when given and a player exists); then it is saved.</summary>
        public void InventoryUpdate(InventorySaveData? data)
        {
            if (data != null && IsPlayerExists) player.playerInventory = data;
            Save();
        }

        public void InventoryUpdate() => Save();

        public Profile.Player GetPlayerData() => player;

        public InventorySaveData? GetInventorySaveData() => IsPlayerExists ? player.playerInventory : null;

        public void OnLoadData() => OnProfileLoad?.Invoke(PlayerId);
    }

    /// <summary>Logs the player in by the device's identifier, creating a profile from the template on the first run.</summary>
    public sealed class PlayerLogin : Component
    {
        /// <summary>The new-player template: starting wallet, items and counters.</summary>
        public Profile.Player _playerDefault = new();

        public PlayerRepository? repository;

        protected override bool WantsUpdate => false;

        PlayerRepository Repository =>
            repository ??= PlayerRepository.Instance ?? Runtime.Current.Scenes.FindObjectOfType<PlayerRepository>()
                ?? throw new InvalidOperationException("PlayerLogin: no PlayerRepository in the scene");

        public async Task LoginWithDeviceId()
        {
            var id = PlayerRepository.DeviceId;
            PlayerRepository.PlayerId = id;
            var repo = Repository;
            await repo.Load();
            if (repo.IsPlayerExists)
            {
                repo.player.userGameInfo.UpdateInfo();
                await repo.Save();
            }
            else SetUserData(id);
        }

        /// <summary>The template itself becomes the new player, with a generated name, and is saved.</summary>
        public void SetUserData(string id)
        {
            _playerDefault ??= new Profile.Player();
            _playerDefault.Repair();
            _playerDefault.id = id;
            _playerDefault.name = NewName();
            _playerDefault.deviceId = PlayerRepository.DeviceId;
            _playerDefault.userGameInfo.UpdateInfo();
            Repository.UpdatePlayerData(_playerDefault);
        }

        /// <summary>"User_" and a number from 10001 to 99998.</summary>
        public static string NewName() =>
            "User_" + GameRandom.Range(10001, 99999).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Publishes itself; nothing else.</summary>
    public sealed class DataManager : Component
    {
        public static DataManager? Instance;

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;
    }
}
