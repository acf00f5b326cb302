using System.Collections;
using Rudu.Engine;

namespace Rudu.Game.Match
{
    /// <summary>One seat's identity and display in a match (a value: copies are snapshots).</summary>
    public struct PlayerData
    {
        /// <summary>Names longer than this are shortened.</summary>
        public const int MaxNameLength = 10;

        public string _playerName;
        public Sprite? profilePicture;
        public Sprite? pawnIcon;
        public Sprite? frameIcon;
        public PawnColor pawnColor;
        public PlayerPosition playerPosition;
        public PlayerGroup playerGroup;
        /// <summary>Opponents' pawns captured by this seat.</summary>
        public int pawnKillCount;
        /// <summary>The computer plays this seat (also set when auto play takes over).</summary>
        public bool AI;
        public int playerIndex;
        /// <summary>Finishing place, given at the end.</summary>
        public int playerRank;
        /// <summary>The dice's idle picture.</summary>
        public Sprite? idleSprite;
        /// <summary>The dice's texture.</summary>
        public Texture? baseMap;

        public readonly string PlayerName => _playerName ?? "";

        /// <summary>Sets the shown name: one longer than 10 characters becomes its first 8 and "..".</summary>
        public void SetPlayerName(string? name) => _playerName = ShortName(name);

        public void SetAIPlayer(bool isAI) => AI = isAI;

        public static string ShortName(string? name)
        {
            name ??= "";
            return name.Length > MaxNameLength ? name[..8] + ".." : name;
        }
    }

    /// <summary>One team at the end of a match.</summary>
    public sealed class PlayerGroupData
    {
        public PlayerGroup playerGroup;
        public List<GamePlay.Player> players = new();
        public bool isWinner;

        public int totalKillCount => players.Sum(p => p.PawnKillCount);
    }

    /// <summary>A list of pawns seen through their rules states: changes go to the rules' own list.</summary>
    public sealed class PawnListView : IList<Pawn>, IReadOnlyList<Pawn>
    {
        readonly IList<PawnState> _states;

        public PawnListView(IList<PawnState> states) => _states = states;

        public Pawn this[int index]
        {
            get => (Pawn)_states[index].View!;
            set => _states[index] = value.State;
        }

        public int Count => _states.Count;
        public bool IsReadOnly => false;
        public void Add(Pawn item) => _states.Add(item.State);
        public void Clear() => _states.Clear();
        public bool Contains(Pawn item) => item != null && _states.Contains(item.State);
        public void CopyTo(Pawn[] array, int arrayIndex)
        {
            for (int i = 0; i < _states.Count; i++) array[arrayIndex + i] = this[i];
        }
        public int IndexOf(Pawn item) => item == null ? -1 : _states.IndexOf(item.State);
        public void Insert(int index, Pawn item) => _states.Insert(index, item.State);
        public bool Remove(Pawn item) => item != null && _states.Remove(item.State);
        public void RemoveAt(int index) => _states.RemoveAt(index);

        public IEnumerator<Pawn> GetEnumerator()
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].View is Pawn p) yield return p;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public List<Pawn> ToList() => new(this);
    }
}
