namespace Rudu.BoardGen;

/// <summary>Seat colours, numbered as the game numbers them.</summary>
internal enum Seat { RED = 0, BLUE = 1, YELLOW = 2, GREEN = 3, PURPLE = 4, PINK = 5 }

/// <summary>Each seat's colour ramp from the shared palette.</summary>
internal static class Seats
{
    public static Rudu.ArtKit.Tone Tone(Seat s) => s switch
    {
        Seat.RED => Rudu.ArtKit.Palette.SeatRed,
        Seat.BLUE => Rudu.ArtKit.Palette.SeatBlue,
        Seat.YELLOW => Rudu.ArtKit.Palette.SeatYellow,
        Seat.GREEN => Rudu.ArtKit.Palette.SeatGreen,
        Seat.PURPLE => Rudu.ArtKit.Palette.SeatPurple,
        Seat.PINK => Rudu.ArtKit.Palette.SeatPink,
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "no such seat"),
    };
}

/// <summary>Square kinds, numbered as the game numbers them.</summary>
internal enum Kind { NONE = 0, STAR = 1, HOME = 2, DEATH = 3 }

internal readonly record struct V(double X, double Y)
{
    public static V operator +(V a, V b) => new(a.X + b.X, a.Y + b.Y);
    public static V operator -(V a, V b) => new(a.X - b.X, a.Y - b.Y);
    public static V operator *(V a, double k) => new(a.X * k, a.Y * k);
    public double Length => Math.Sqrt(X * X + Y * Y);

    public static V Dir(double deg) => new(Math.Cos(deg * Math.PI / 180), Math.Sin(deg * Math.PI / 180));
}

/// <summary>One square: centre in world units (board centre at 0, y up), kind and the angle of its sides.</summary>
internal sealed record Cell(V At, Kind Kind, double Angle);

internal sealed class House
{
    public V At;
    /// <summary>Side of the yard.</summary>
    public double Size;
    /// <summary>Angle of the yard's sides.</summary>
    public double Angle;
    public List<V> Slots = new();
    public double SlotRadius;
}

internal sealed class Track
{
    public Seat Color;
    public int Arm;
    public int StartIndex;
    public List<Cell> Home = new();
    public House House = new();
    /// <summary>The ring index of the square from which the colour turns into its home stretch.</summary>
    public int EntryIndex;
}

/// <summary>
/// A board's geometry. Arms of three squares' width radiate from a central polygon; arm k points at
/// 270 - k·360/N degrees (arm 0 at the bottom, then clockwise). Each arm gives the ring its inward edge,
/// the next arm's outward edge and that arm's end square; its middle column is the colour's home stretch,
/// which ends in the colour's triangle of the centre. The house sits between the arm and the next one.
/// </summary>
internal sealed class Board
{
    public required string Name;
    public required int BoardType;
    public required int Arms;
    public required int ArmLength;
    public required double CellSize;
    public required Seat[] Colors;
    /// <summary>Square boards (four seats, mini) draw a square plate with corner yards; the others a round plate.</summary>
    public bool SquarePlate;
    /// <summary>Half the side (square plate) or the radius (round plate) of the board plate.</summary>
    public double PlateExtent;
    public double PixelsPerUnit = 150;
    public int[] StarOffsets = Array.Empty<int>();

    public List<Cell> Ring = new();
    public List<Track> Tracks = new();

    public double InnerRadius => 1.5 * CellSize / Math.Tan(Math.PI / Arms);
    public int PerArm => 2 * ArmLength + 1;
    public int ImageSize => (int)Math.Ceiling(2 * (PlateExtent + 0.12 * CellSize) * PixelsPerUnit / 4) * 4;

    public double ArmAngle(int k) => 270.0 - k * 360.0 / Arms;
    public double YardAngle(int k) => ArmAngle(k) - 180.0 / Arms;

    /// <summary>The centre of a square of arm <paramref name="k"/>: <paramref name="j"/> from the inner end, <paramref name="side"/> +1 on the clockwise edge.</summary>
    public V CellAt(int k, int j, int side)
    {
        double a = ArmAngle(k);
        var d = V.Dir(a);
        var p = new V(d.Y, -d.X);
        return d * (InnerRadius + (j + 0.5) * CellSize) + p * (side * CellSize);
    }

    /// <summary>The corners of the central polygon (between arm k and k+1 the k-th corner).</summary>
    public V CentreCorner(int k) => V.Dir(YardAngle(k)) * (1.5 * CellSize / Math.Sin(Math.PI / Arms));

    /// <summary>A board whose plate is <paramref name="width"/> world units across.</summary>
    public static Board Create(string name, int boardType, int arms, int armLength, double width, Seat[] colors, int[] starOffsets)
    {
        Board Make(double cell)
        {
            var b = new Board
            {
                Name = name, BoardType = boardType, Arms = arms, ArmLength = armLength, CellSize = cell, Colors = colors,
                StarOffsets = starOffsets, SquarePlate = arms == 4,
            };
            b.Lay();
            return b;
        }
        var unit = Make(1.0);
        return Make(Math.Round(width / (2 * unit.PlateExtent), 4));
    }

    void Lay()
    {
        int L = ArmLength;
        for (int k = 0; k < Arms; k++)
        {
            int next = (k + 1) % Arms;
            double a = ArmAngle(k) - 90, an = ArmAngle(next) - 90;
            for (int o = 0; o < L; o++) Ring.Add(new Cell(CellAt(k, L - 1 - o, +1), Kind.NONE, a));
            for (int m = 0; m < L; m++) Ring.Add(new Cell(CellAt(next, m, -1), Kind.NONE, an));
            Ring.Add(new Cell(CellAt(next, L - 1, 0), Kind.NONE, an));
        }
        for (int k = 0; k < Arms; k++)
        {
            int start = k * PerArm + 1;
            foreach (int off in StarOffsets)
            {
                int i = (start + off) % Ring.Count;
                Ring[i] = Ring[i] with { Kind = Kind.STAR };
            }
        }

        for (int k = 0; k < Arms; k++)
        {
            var t = new Track
            {
                Color = Colors[k], Arm = k, StartIndex = k * PerArm + 1,
                EntryIndex = (k * PerArm - 1 + Ring.Count) % Ring.Count,
            };
            double a = ArmAngle(k) - 90;
            for (int j = L - 2; j >= 0; j--) t.Home.Add(new Cell(CellAt(k, j, 0), Kind.HOME, a));
            t.Home.Add(new Cell(V.Dir(ArmAngle(k)) * (InnerRadius * 2.0 / 3.0), Kind.HOME, a));
            t.House = MakeHouse(k);
            Tracks.Add(t);
        }
        PlateExtent = SquarePlate
            ? (1.5 + L) * CellSize + 0.45 * CellSize
            : Tracks.Max(t => (t.House.At.Length + t.House.Size / Math.Sqrt(2))) + 0.45 * CellSize;
    }

    House MakeHouse(int k)
    {
        double c = CellSize, L = ArmLength;
        double beta = YardAngle(k);
        var h = new House { Angle = beta - 45 };
        if (SquarePlate)
        {
            // The whole corner between two arms.
            h.Size = L * c;
            h.At = V.Dir(beta) * ((1.5 + L / 2) * c * Math.Sqrt(2));
        }
        else
        {
            // A square standing on one corner in the wedge between two arms, clear of both.
            double phi = Math.PI / Arms, margin = 0.32 * c;
            double half = Arms == 5 ? 2.45 * c : 1.95 * c; // half diagonal
            double clear = 1.5 * c + margin;
            double dSide = (clear + half * Math.Cos(phi)) / Math.Sin(phi);
            double dInner = clear / Math.Sin(phi) + half;
            double d = Math.Max(dSide, dInner);
            h.Size = half * Math.Sqrt(2);
            h.At = V.Dir(beta) * d;
        }
        double q = h.Size * (SquarePlate ? 1.0 / 6.0 : 0.215);
        h.SlotRadius = h.Size * (SquarePlate ? 0.105 : 0.16);
        var u = V.Dir(h.Angle);
        var w = V.Dir(h.Angle + 90);
        // Slots in reading order as seen with the yard's sides upright: top-left, top-right, bottom-left, bottom-right.
        h.Slots.Add(h.At + u * -q + w * q);
        h.Slots.Add(h.At + u * q + w * q);
        h.Slots.Add(h.At + u * -q + w * -q);
        h.Slots.Add(h.At + u * q + w * -q);
        return h;
    }
}
