using Rudu.Engine;

namespace Rudu.Game.Match.GamePlay
{
    /// <summary>One seat of a match: where it sits on screen, its colour and its team.</summary>
    public sealed class BoardData
    {
        public PlayerPosition playerPosition;
        public PawnColor pawnColor;
        /// <summary>NONE unless teams are on.</summary>
        public PlayerGroup playerGroup;

        public BoardData() { }

        public BoardData(PlayerPosition position, PawnColor color, PlayerGroup group = PlayerGroup.NONE)
        {
            playerPosition = position;
            pawnColor = color;
            playerGroup = group;
        }

        public override string ToString() => $"({playerPosition}, {pawnColor}, {playerGroup})";
    }
}

namespace Rudu.Game.Match
{
    using GamePlay;

    /// <summary>The seats of a match in play order and the angle that turns the board so the local colour sits at the first seat.</summary>
    public sealed class PlayerBoardData
    {
        /// <summary>Degrees about the axis that faces the viewer (counter-clockwise).</summary>
        public float BoardRotationZ;
        public List<BoardData> BoardDatas = new();
    }

    /// <summary>Board-wide helpers of the match.</summary>
    public static partial class GameUtility
    {
        /// <summary>The board scene a selection plays on: by seat count, and the mini board for MINI with four seats or fewer.</summary>
        public static BoardType GetBoardType(SelectionData? selectionData)
        {
            if (selectionData == null) return BoardType.NONE;
            int n = selectionData.playerCount;
            if (n == 5) return BoardType.FIVE_PLAYER;
            if (n == 6) return BoardType.SIX_PLAYER;
            if (n > 6) return BoardType.NONE;
            return selectionData.gameMode == GameMode.MINI ? BoardType.MINI : BoardType.FOUR_PLAYER;
        }
    }

    /// <summary>
    /// Seating: which screen position each seat takes, which colour it plays, which team it belongs to, and the board's angle.
    /// Seat lists run clockwise on screen from the bottom; the first seat is the local player's.
    /// </summary>
    public static class BoardDataHelper
    {
        static readonly PawnColor[] FourCycle = { PawnColor.RED, PawnColor.BLUE, PawnColor.YELLOW, PawnColor.GREEN };
        static readonly PawnColor[] FiveCycle = { PawnColor.RED, PawnColor.GREEN, PawnColor.YELLOW, PawnColor.PURPLE, PawnColor.BLUE };
        static readonly PawnColor[] SixCycle = { PawnColor.RED, PawnColor.GREEN, PawnColor.PINK, PawnColor.YELLOW, PawnColor.BLUE, PawnColor.PURPLE };

        static readonly PlayerPosition[] FourPositions =
            { PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT };
        static readonly PlayerPosition[] FivePositions =
            { PlayerPosition.BOTTOM_CENTER, PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT };
        static readonly PlayerPosition[] SixPositions =
            { PlayerPosition.BOTTOM_CENTER, PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_CENTER, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT };

        /// <summary>A board's colours in its cycle order (the order of its arms, clockwise from the bottom, at angle 0).</summary>
        public static IReadOnlyList<PawnColor> GetColorCycle(BoardType board) => board switch
        {
            BoardType.FIVE_PLAYER => FiveCycle,
            BoardType.SIX_PLAYER => SixCycle,
            BoardType.FOUR_PLAYER or BoardType.MINI => FourCycle,
            _ => Array.Empty<PawnColor>(),
        };

        /// <summary>The board that seats <paramref name="playerCount"/> players (the mini board uses the four-seat rules).</summary>
        public static BoardType BoardForCount(int playerCount) => playerCount switch
        {
            5 => BoardType.FIVE_PLAYER,
            6 => BoardType.SIX_PLAYER,
            >= 2 and <= 4 => BoardType.FOUR_PLAYER,
            _ => BoardType.NONE,
        };

        /// <summary>Whether the board seating <paramref name="playerCount"/> players has <paramref name="color"/>.</summary>
        public static bool HasColor(int playerCount, PawnColor color) => Array.IndexOf((PawnColor[])GetColorCycle(BoardForCount(playerCount)), color) >= 0;

        /// <summary>
        /// The seats and the board angle for a match, or null (with a log line) when the seats cannot be given:
        /// fewer than 2 or more than 6 players, or a colour the board does not have.
        /// </summary>
        public static PlayerBoardData? GetPlayerBoardData(int playerLimit, PawnColor pawnColor, bool isTeam)
        {
            if (playerLimit < 2 || playerLimit > 6)
            {
                Log.Warn($"seating refused: {playerLimit} players (2 to 6 can play)");
                return null;
            }
            if (!HasColor(playerLimit, pawnColor))
            {
                Log.Warn($"seating refused: the board for {playerLimit} players has no {pawnColor} seat");
                return null;
            }
            var data = new PlayerBoardData();
            if (playerLimit < 5)
            {
                data.BoardDatas = GetFourPlayerBoardData(playerLimit, pawnColor);
                data.BoardRotationZ = GetFourPlayerBoardRotationZ(pawnColor);
            }
            else if (playerLimit == 5)
            {
                data.BoardDatas = GetFivePlayerBoardData(pawnColor);
                data.BoardRotationZ = GetFivePlayerBoardRotationZ(pawnColor);
            }
            else
            {
                data.BoardDatas = GetSixPlayerBoardData(pawnColor);
                data.BoardRotationZ = GetSixPlayerBoardRotationZ(pawnColor);
            }
            SetPlayerGroup(data.BoardDatas, isTeam);
            return data;
        }

        /// <summary>
        /// Four-seat (and mini) board: 2 players take the seats across the board (entries 0 and 2), 3 take the first three,
        /// 4 take all. Empty (with a log line) for other counts or a colour the board does not have.
        /// </summary>
        public static List<BoardData> GetFourPlayerBoardData(int playerLimit, PawnColor pawnColor)
        {
            var all = Seats(FourPositions, FourCycle, pawnColor);
            if (all.Count == 0) return all;
            switch (playerLimit)
            {
                case 2: return new List<BoardData> { all[0], all[2] };
                case 3: return all.GetRange(0, 3);
                case 4: return all;
                default:
                    Log.Warn($"four-seat board: {playerLimit} players cannot be seated");
                    return new List<BoardData>();
            }
        }

        public static List<BoardData> GetFivePlayerBoardData(PawnColor pawnColor) => Seats(FivePositions, FiveCycle, pawnColor);

        public static List<BoardData> GetSixPlayerBoardData(PawnColor pawnColor) => Seats(SixPositions, SixCycle, pawnColor);

        public static float GetFourPlayerBoardRotationZ(PawnColor pawnColor) => Angle(FourCycle, pawnColor, 90f);

        public static float GetFivePlayerBoardRotationZ(PawnColor pawnColor) => Angle(FiveCycle, pawnColor, 72f);

        public static float GetSixPlayerBoardRotationZ(PawnColor pawnColor) => Angle(SixCycle, pawnColor, 60f);

        /// <summary>
        /// Teams, only with <paramref name="isTeam"/> and 4 or 6 seats: partners sit opposite each other and the
        /// local player is in TEAM_A. Every other case clears the groups. A seat at position NONE keeps its group.
        /// </summary>
        public static void SetPlayerGroup(List<BoardData> boardDatas, bool isTeam)
        {
            int n = boardDatas.Count;
            bool teams = isTeam && (n == 4 || n == 6);
            foreach (var seat in boardDatas)
            {
                if (!teams)
                {
                    seat.playerGroup = PlayerGroup.NONE;
                    continue;
                }
                if (seat.playerPosition == PlayerPosition.NONE) continue;
                seat.playerGroup = n == 4
                    ? seat.playerPosition switch
                    {
                        PlayerPosition.TOP_RIGHT or PlayerPosition.BOTTOM_LEFT => PlayerGroup.TEAM_A,
                        PlayerPosition.BOTTOM_RIGHT or PlayerPosition.TOP_LEFT => PlayerGroup.TEAM_B,
                        _ => PlayerGroup.NONE,
                    }
                    : seat.playerPosition switch
                    {
                        PlayerPosition.BOTTOM_CENTER or PlayerPosition.TOP_CENTER => PlayerGroup.TEAM_A,
                        PlayerPosition.TOP_RIGHT or PlayerPosition.BOTTOM_LEFT => PlayerGroup.TEAM_B,
                        PlayerPosition.BOTTOM_RIGHT or PlayerPosition.TOP_LEFT => PlayerGroup.TEAM_C,
                        _ => PlayerGroup.NONE,
                    };
            }
        }

        static List<BoardData> Seats(PlayerPosition[] positions, PawnColor[] cycle, PawnColor chosen)
        {
            int start = Array.IndexOf(cycle, chosen);
            if (start < 0)
            {
                Log.Warn($"seating refused: no {chosen} seat on a {cycle.Length}-seat board");
                return new List<BoardData>();
            }
            var list = new List<BoardData>(positions.Length);
            for (int i = 0; i < positions.Length; i++)
                list.Add(new BoardData(positions[i], cycle[(start + i) % cycle.Length]));
            return list;
        }

        static float Angle(PawnColor[] cycle, PawnColor color, float step)
        {
            int i = Array.IndexOf(cycle, color);
            return i <= 0 ? 0f : i * step;
        }
    }
}
