/*
 * Turns a board layout into a tree of game objects and hands it back as one BoardManager. The
 * overload that takes a board type only loads the layout and passes it on. The ring is built
 * first, because each colour's start square is picked out of the ring list; the home stretches and
 * houses follow, and the manager is filled last with the collected lists. All squares come from
 * MakePoint, which numbers them and gives those outside the houses an invisible highlight. No
 * state is kept between calls, so each call builds a separate board.
 */
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>
/// Builds a board under the engine from its designed data: the board picture, the ring squares (siblings in ring
/// order), each colour's home stretch and house with its slots, the pawn holder and the celebration effect.
/// The board scenes and the preview use it.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Builds the board of <paramref name="type"/>; null (with a log line) when its data cannot be loaded.</summary>
    public static BoardManager? Build(BoardType type, GameObject? parent = null)
    {
        var layout = BoardLayouts.Load(type);
        if (layout == null) return null;
        return Build(layout, parent);
    }

    public static BoardManager Build(BoardLayout layout, GameObject? parent = null)
    {
        var root = new GameObject("Board", parent);
        var image = new GameObject("BoardImage", root).AddComponent<SpriteRenderer>();
        image.sprite = MatchArt.Board(layout);
        image.sortingLayerName = "Board";
        // Ring, homes and houses hang below the picture and move or scale with it; the pawn holder
        // and the celebration hang from the root and would not follow.
        var boardObject = image.gameObject;

        var ringObject = new GameObject("Ring", boardObject);
        var ring = new List<Point>(layout.ring.Count);
        for (int i = 0; i < layout.ring.Count; i++)
            ring.Add(MakePoint($"Point {i}", ringObject, layout.ring[i], layout.squareSize, i));

        var homes = new GameObject("Homes", boardObject);
        var houses = new GameObject("Houses", boardObject);
        var tracks = new List<PointData>();
        var pawnHouses = new List<PawnHouse>();
        var glow = MatchArt.YardGlow();
        foreach (var t in layout.tracks)
        {
            var homeObject = new GameObject($"Home {t.pawnColor}", homes);
            var home = new List<Point>(t.home.Count);
            for (int i = 0; i < t.home.Count; i++)
            {
                var sq = t.home[i];
                // The square is copied with its type forced to HOME, whatever the layout says.
                // Indexes restart at 0 for each colour, so an index alone does not identify a
                // square.
                var kind = new SquareLayout { x = sq.x, y = sq.y, angle = sq.angle, type = PointType.HOME };
                home.Add(MakePoint($"Home {i}", homeObject, kind, layout.squareSize, i));
            }

            var houseObject = new GameObject($"House {t.pawnColor}", houses);
            houseObject.transform.localPosition = new Vector3(t.house.x, t.house.y, 0f);
            var background = new GameObject("Background", houseObject).AddComponent<SpriteRenderer>();
            background.sprite = glow;
            background.size = new Vector2(t.house.size * 1.12f, t.house.size * 1.12f);
            background.transform.localEulerAngles = new Vector3(0, 0, t.house.angle);
            background.sortingLayerName = "Board";
            background.sortingOrder = 1;
            // Zero alpha keeps the glow unseen until its colour is changed.
            background.color = Color.White.WithAlpha(0f);
            var house = houseObject.AddComponent<PawnHouse>();
            house.PawnColor = t.pawnColor;
            house.Background = background;
            for (int i = 0; i < t.house.slots.Count; i++)
            {
                var sq = t.house.slots[i];
                // Slots are designed in board coordinates but parented to the house object, so the
                // house centre is subtracted: a slot at x 3.5 in a house at x 3 gets local x 0.5.
                var kind = new SquareLayout { x = sq.x - t.house.x, y = sq.y - t.house.y, angle = sq.angle, type = PointType.DEATH };
                house.DeathPoints.Add(MakePoint($"Slot {i}", houseObject, kind, layout.squareSize, i));
            }
            pawnHouses.Add(house);

            // The start index is clamped into the ring: with 52 squares, 60 becomes 51. The ring
            // needs at least one square here, as Math.Clamp throws when its upper bound is -1.
            tracks.Add(new PointData
            {
                PawnColor = t.pawnColor,
                StartPoint = ring[Math.Clamp(t.startIndex, 0, ring.Count - 1)],
                HomePoints = home,
            });
        }

        var holder = new GameObject("PawnHolder", root);
        var celebration = new GameObject("Celebration", root).AddComponent<BurstEffect>();
        celebration.count = 28;
        celebration.speed = 4.2f;
        celebration.lifetime = 0.9f;
        celebration.size = 0.2f;
        // White is appended, so the palette has a colour even for a layout without tracks.
        celebration.colors = layout.tracks.Select(t => MatchColors.Of(t.pawnColor)).Append(Color.White).ToArray();

        var board = root.AddComponent<BoardManager>();
        board.BoardType = layout.boardType;
        board.PawnScaleSize = layout.pawnScale;
        board.activePawnRadius = layout.activePawnRadius;
        board.defaultPawnRadius = layout.defaultPawnRadius;
        board.lastPointIndex = layout.LastPointIndex;
        board.PawnHolder = holder.transform;
        board.BoardImage = image;
        board.ParticleSystem = celebration;
        board.CommonPoints = ring;
        board.PointDatas = tracks;
        board.PawnHouses = pawnHouses;
        // The designed default seats: every colour of the board, unturned.
        var cycle = BoardDataHelper.GetColorCycle(layout.boardType);
        // At least two seats are requested, even for a single track. RED stands in for an empty
        // colour cycle, and a null result becomes an empty list.
        board.BoardDatas = BoardDataHelper.GetPlayerBoardData(Math.Max(2, layout.tracks.Count), cycle.Count > 0 ? cycle[0] : PawnColor.RED, false)?.BoardDatas ?? new();
        return board;
    }

    /// <summary>
    /// Positions are local to the parent. The angle turns only the highlight, leaving the square's
    /// own transform unrotated. DEATH squares get no highlight, so pointImage is not assigned for
    /// them.
    /// </summary>
    static Point MakePoint(string name, GameObject parent, SquareLayout sq, float size, int index)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(sq.x, sq.y, 0f);
        var point = go.AddComponent<Point>();
        point.m_PointType = sq.type;
        point.State.Index = index;
        if (sq.type != PointType.DEATH)
        {
            var hl = new GameObject("Highlight", go).AddComponent<ShapeRenderer>();
            hl.shape = ShapeKind.RoundedRect;
            hl.size = new Vector2(size * 0.84f, size * 0.84f);
            hl.radius = size * 0.16f;
            hl.transform.localEulerAngles = new Vector3(0, 0, sq.angle);
            hl.sortingLayerName = "Board";
            // Order 2 draws the highlight above the house glow, which has order 1 in the same
            // layer.
            hl.sortingOrder = 2;
            hl.color = Color.White.WithAlpha(0f);
            point.pointImage = hl;
        }
        return point;
    }
}

/// <summary>The six seat colours as the match draws them (house glows, hints, effects).</summary>
public static class MatchColors
{
    /// <summary>
    /// A seat colour without its own case is drawn white instead of raising an error.
    /// </summary>
    public static Color Of(PawnColor color) => color switch
    {
        PawnColor.RED => Color.FromHex("#ef3b36"),
        PawnColor.BLUE => Color.FromHex("#2f7cf6"),
        PawnColor.YELLOW => Color.FromHex("#ffc21c"),
        PawnColor.GREEN => Color.FromHex("#2fb552"),
        PawnColor.PURPLE => Color.FromHex("#9b3fd8"),
        PawnColor.PINK => Color.FromHex("#f2479b"),
        _ => Color.White,
    };
}
