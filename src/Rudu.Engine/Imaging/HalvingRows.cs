namespace Rudu.Engine.Imaging;

/// <summary>
/// Halves a picture (RGBA) as its rows come, top to bottom, so that a decoder can hand over a half-size picture
/// without ever holding the full-size one. Each pixel of the result is a box average of the block it covers: two
/// by two, three wide or tall at the far edge of an odd size, one where a side is already 1. Colours are weighted
/// by alpha, so the colour of transparent pixels does not darken the edges of shapes; where every pixel of a block
/// is transparent the plain average is kept.
/// </summary>
public sealed class HalvingRows
{
    readonly int _width, _height, _halfWidth, _halfHeight;
    readonly byte[] _result;
    readonly int _offset;
    /// <summary>The result's column each column of the picture falls in.</summary>
    readonly int[] _columnOf;
    /// <summary>How many columns of the picture each column of the result covers.</summary>
    readonly int[] _columns;
    /// <summary>Per column of the result: red, green, blue, alpha, and red, green, blue weighted by alpha.</summary>
    readonly int[] _sums;
    int _row, _halfRow, _blockTop, _blockEnd;

    /// <summary>The size of the half picture: each side halved, rounded down, at least 1.</summary>
    public static (int Width, int Height) HalfSize(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <param name="destination">Where the half picture goes, from <paramref name="offset"/> on (by default an array of its own).</param>
    public HalvingRows(int width, int height, byte[]? destination = null, int offset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        (_halfWidth, _halfHeight) = HalfSize(width, height);
        long bytes = 4L * _halfWidth * _halfHeight;
        if (destination != null && (offset < 0 || destination.LongLength - offset < bytes))
            throw new ArgumentException($"the destination has no room for {bytes} bytes at {offset}", nameof(destination));
        _result = destination ?? new byte[bytes];
        _offset = offset;
        _columnOf = new int[width];
        _columns = new int[_halfWidth];
        for (int x = 0; x < _halfWidth; x++)
        {
            var (x0, x1) = Block(x, width, _halfWidth);
            _columns[x] = x1 - x0;
            for (int sx = x0; sx < x1; sx++) _columnOf[sx] = x;
        }
        _sums = new int[7 * _halfWidth];
        (_blockTop, _blockEnd) = Block(0, height, _halfHeight);
    }

    /// <summary>The columns (or rows) <c>[start, end)</c> of a side of <paramref name="size"/> that pixel <paramref name="i"/> of the half side covers.</summary>
    static (int Start, int End) Block(int i, int size, int half)
    {
        int start = (int)((long)i * size / half);
        return (start, Math.Max(start + 1, (int)((long)(i + 1) * size / half)));
    }

    /// <summary>The array holding the half picture (from the offset given), complete once every row has been added.</summary>
    public byte[] Result => _result;

    public int HalfWidth => _halfWidth;
    public int HalfHeight => _halfHeight;

    /// <summary>Whether every row of the picture has been added.</summary>
    public bool Complete => _row == _height;

    /// <summary>Adds the next row of the picture (RGBA, <c>4 x width</c> bytes).</summary>
    public void Add(ReadOnlySpan<byte> row)
    {
        if (_row >= _height) throw new InvalidOperationException("every row of the picture was added already");
        if (row.Length < 4 * _width) throw new ArgumentException($"a row has {4 * _width} bytes, not {row.Length}", nameof(row));
        var sums = _sums;
        for (int x = 0; x < _width; x++)
        {
            int i = x * 4, s = _columnOf[x] * 7;
            int r = row[i], g = row[i + 1], b = row[i + 2], a = row[i + 3];
            sums[s] += r; sums[s + 1] += g; sums[s + 2] += b; sums[s + 3] += a;
            sums[s + 4] += r * a; sums[s + 5] += g * a; sums[s + 6] += b * a;
        }
        _row++;
        if (_row < _blockEnd) return;

        int rows = _blockEnd - _blockTop;
        int o = _offset + _halfRow * _halfWidth * 4;
        for (int x = 0; x < _halfWidth; x++, o += 4)
        {
            int s = x * 7, n = _columns[x] * rows, a = sums[s + 3];
            if (a > 0)
            {
                _result[o] = (byte)((sums[s + 4] + a / 2) / a);
                _result[o + 1] = (byte)((sums[s + 5] + a / 2) / a);
                _result[o + 2] = (byte)((sums[s + 6] + a / 2) / a);
            }
            else
            {
                _result[o] = (byte)((sums[s] + n / 2) / n);
                _result[o + 1] = (byte)((sums[s + 1] + n / 2) / n);
                _result[o + 2] = (byte)((sums[s + 2] + n / 2) / n);
            }
            _result[o + 3] = (byte)((a + n / 2) / n);
        }
        Array.Clear(sums);
        _halfRow++;
        if (_halfRow < _halfHeight) (_blockTop, _blockEnd) = Block(_halfRow, _height, _halfHeight);
    }
}
