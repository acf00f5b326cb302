using System.Collections;
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match
{
    using GamePlay;

    /// <summary>
    /// The board of a board scene: its ring of squares, each colour's track, start square, home stretch and house,
    /// the seat and info panels and the board picture. It offers the match the seats for a selection, a colour's
    /// track and house, the panels by screen position, and switches panels and house highlights.
    /// </summary>
    public abstract partial class IBoardManager : Component
    {
        static IBoardManager() => StaticReset.Register(() => Instance = null);

        /// <summary>The board of the open board scene (searched for in the loaded scenes when not set).</summary>
        public static IBoardManager? Instance { get; private set; }

        /// <summary>Scale given to every pawn's holder.</summary>
        public float PawnScaleSize = 1f;
        public float activePawnRadius = 0.12f;
        public float defaultPawnRadius = 0.05f;
        /// <summary>Index of the last ring square (the ring has one more square).</summary>
        public int lastPointIndex;
        public BoardType BoardType;
        /// <summary>Parent of all pawn objects.</summary>
        public Transform? PawnHolder;
        /// <summary>The board picture; turned by the seating angle, with the squares on it.</summary>
        public SpriteRenderer? BoardImage;
        public List<ISeatPanel> PlayerUIList = new();
        /// <summary>The celebration played when a pawn finishes.</summary>
        public BurstEffect? ParticleSystem;
        /// <summary>The seats of the match (a designed default, replaced at set-up).</summary>
        public List<BoardData> BoardDatas = new();
        /// <summary>The ring squares in ring order.</summary>
        public List<Point> CommonPoints = new();
        public List<PointData> PointDatas = new();
        public List<PawnHouse> PawnHouses = new();
        public List<IBoardInfoPanel> BoardInfoes = new();
        /// <summary>The battle clock of the board HUD.</summary>
        public BoardTimer? boardTimer;

        /// <summary>A seat's profile was asked for.</summary>
        public event Action<PlayerPosition>? OnProfileViewEvent;

        public static IBoardManager? Find() =>
            Instance != null && Instance.IsAlive ? Instance : Runtime.Current.Scenes.FindObjectOfType<IBoardManager>();

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        protected override bool WantsUpdate => false;

        /// <summary>Builds the paths, hides every seat panel and shows the board picture. Called once by the match set-up.</summary>
        public void Init(Sprite? boardSprite, bool isBattleMode)
        {
            SetupBoard(isBattleMode);
            PlayerUiSetActive(false);
            if (boardSprite != null) SetSprite(boardSprite);
        }

        public void SetSprite(Sprite? sprite)
        {
            if (BoardImage != null) BoardImage.sprite = sprite;
        }

        /// <summary>Switches the pointing-hand hint off on every seat panel.</summary>
        public void AllHandDeactivate()
        {
            foreach (var p in PlayerUIList) p.HandActive(false);
        }

        /// <summary>Asks for a seat's profile (raised by a seat panel).</summary>
        public void RaiseProfileView(PlayerPosition position) => OnProfileViewEvent?.Invoke(position);

        public abstract void SetupBoard(bool isBattleMode);
        public abstract PointData? GetPointData(PawnColor pawnColor);
        public abstract PawnHouse? GetPawnHouse(PawnColor pawnColor);
        public abstract IBoardInfoPanel? GetBoardInfo(PlayerPosition playerPosition);
        public abstract void PawnWinParticlePlay();
        public abstract void SetActivePawnHouse(PawnColor pawnColor, bool active);
        public abstract List<BoardData>? GetBoardDatas(SelectionData selectionData);
        public abstract void PlayerUiSetActive(bool isActive, PlayerData playerData, bool isFlip);
        public abstract void PlayerUiSetActive(bool isActive);
        public abstract ISeatPanel? GetPlayerUI(PlayerPosition playerPosition, bool isInput);
        public abstract void DeathPointsSetActive(bool isActive, PawnColor pawnColor);
    }
}

namespace Rudu.Game.Match.GamePlay
{
    /// <summary>The board of the four-, five-, six-seat and mini board scenes.</summary>
    public sealed partial class BoardManager : IBoardManager
    {
        /// <summary>The seating angle the board picture is turned by (degrees, counter-clockwise).</summary>
        public float BoardRotationZ => BoardImage?.transform.localEulerAngles.Z ?? 0f;

        /// <summary>Builds every colour's walking path from the ring, its start square and its home stretch.</summary>
        public override void SetupBoard(bool isBattleMode)
        {
            int ringCount = Math.Min(lastPointIndex + 1, CommonPoints.Count);
            var ring = CommonPoints.GetRange(0, Math.Max(0, ringCount));
            foreach (var track in PointDatas)
            {
                track.MovePoints.Clear();
                track.DeathPoints.Clear();
                int s = ring.IndexOf(track.StartPoint);
                if (s < 0)
                {
                    Log.Error($"board: the {track.PawnColor} start square is not on the ring");
                    continue;
                }
                track.MovePoints.AddRange(BoardPaths.Build(ring, s, track.HomePoints, isBattleMode));
            }
        }

        /// <summary>The colour's track with its house slots and the board's spread radii, or null.</summary>
        public override PointData? GetPointData(PawnColor pawnColor)
        {
            var track = PointDatas.FirstOrDefault(t => t.PawnColor == pawnColor);
            if (track == null) return null;
            var house = GetPawnHouse(pawnColor);
            track.DeathPoints = house != null ? new List<Point>(house.DeathPoints) : new List<Point>();
            track.SetRadius(activePawnRadius, defaultPawnRadius);
            return track;
        }

        public override PawnHouse? GetPawnHouse(PawnColor pawnColor) => PawnHouses.FirstOrDefault(h => h.PawnColor == pawnColor);

        /// <summary>
        /// On the four-seat and mini boards the info panel at that position; on the others the panel of the colour of
        /// the seat at that position.
        /// </summary>
        public override IBoardInfoPanel? GetBoardInfo(PlayerPosition playerPosition)
        {
            if (BoardType is BoardType.FOUR_PLAYER or BoardType.MINI)
                return BoardInfoes.FirstOrDefault(b => b.playerPosition == playerPosition);
            var seat = BoardDatas.FirstOrDefault(d => d.playerPosition == playerPosition);
            if (seat == null) return null;
            return BoardInfoes.FirstOrDefault(b => b.pawnColor == seat.pawnColor);
        }

        /// <summary>Plays the celebration 0.3 s later.</summary>
        public override void PawnWinParticlePlay()
        {
            if (ParticleSystem == null || !gameObject.activeInHierarchy) return;
            StartCoroutine(PlayLater(0.3f));
        }

        IEnumerator PlayLater(float delay)
        {
            yield return new WaitForSeconds(delay);
            ParticleSystem?.Play();
        }

        /// <summary>Highlights the house of <paramref name="pawnColor"/> (when active) and switches every other house's highlight off.</summary>
        public override void SetActivePawnHouse(PawnColor pawnColor, bool active)
        {
            foreach (var h in PawnHouses) h.SetActive(active && h.PawnColor == pawnColor);
        }

        /// <summary>
        /// The seats for a selection; the board picture turns to the seating angle. Null (with a log line) when the
        /// selection cannot be seated on this board: fewer than 2 or more than 6 seats, or a colour it does not have.
        /// </summary>
        public override List<BoardData>? GetBoardDatas(SelectionData selectionData)
        {
            if (selectionData == null)
            {
                Log.Warn("board: no selection to seat");
                return null;
            }
            var data = BoardDataHelper.GetPlayerBoardData(selectionData.playerCount, selectionData.pawnColor, selectionData.isTeam);
            if (data == null) return null;
            foreach (var seat in data.BoardDatas)
            {
                if (PointDatas.Any(t => t.PawnColor == seat.pawnColor) && GetPawnHouse(seat.pawnColor) != null) continue;
                Log.Warn($"board {BoardType}: no {seat.pawnColor} track; the selection is refused");
                return null;
            }
            if (BoardImage != null) BoardImage.transform.localEulerAngles = new Vector3(0f, 0f, data.BoardRotationZ);
            BoardDatas = data.BoardDatas;
            return BoardDatas;
        }

        /// <summary>
        /// Shows the seat panel at the seat's position with its looks, sets every panel upright and, with
        /// <paramref name="isFlip"/>, turns the top panels to the far side. Without <paramref name="isActive"/> hides every panel.
        /// </summary>
        public override void PlayerUiSetActive(bool isActive, PlayerData playerData, bool isFlip)
        {
            if (!isActive)
            {
                PlayerUiSetActive(false);
                return;
            }
            var panel = PlayerUIList.FirstOrDefault(p => p.playerPosition == playerData.playerPosition);
            if (panel != null)
            {
                panel.SetPlayer(playerData);
                panel.SetActive(true);
            }
            foreach (var p in PlayerUIList) p.SetFlip(isFlip && IsFarSide(p.playerPosition));
        }

        /// <summary>Whether a position faces the far side of the device in pass-and-play.</summary>
        public bool IsFarSide(PlayerPosition position) =>
            position is PlayerPosition.TOP_LEFT or PlayerPosition.TOP_RIGHT
            || (position == PlayerPosition.TOP_CENTER && BoardType == BoardType.SIX_PLAYER);

        public override void PlayerUiSetActive(bool isActive)
        {
            foreach (var p in PlayerUIList) p.SetActive(isActive);
        }

        /// <summary>The panel at that position, or null; with <paramref name="isInput"/> it becomes the only panel taking input.</summary>
        public override ISeatPanel? GetPlayerUI(PlayerPosition playerPosition, bool isInput)
        {
            var panel = PlayerUIList.FirstOrDefault(p => p.playerPosition == playerPosition);
            if (panel != null && isInput)
                foreach (var p in PlayerUIList) p.SetInputActive(p == panel);
            return panel;
        }

        /// <summary>Shows or hides the house slots of a colour, or of every colour for NONE.</summary>
        public override void DeathPointsSetActive(bool isActive, PawnColor pawnColor)
        {
            foreach (var h in PawnHouses)
            {
                if (pawnColor != PawnColor.NONE && h.PawnColor != pawnColor) continue;
                foreach (var slot in h.DeathPoints) slot.gameObject.SetActive(isActive);
            }
        }
    }
}
