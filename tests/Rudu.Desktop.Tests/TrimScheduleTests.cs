namespace Rudu.Desktop.Tests;

/// <summary>When the window hands memory back after loading art.</summary>
public class TrimScheduleTests
{
    const long Mb = 1 << 20;

    /// <summary>Frames as (seconds, total bytes uploaded so far); the trims expected at those frames.</summary>
    [Theory]
    // a screen's art loads over a few frames: one trim a second after the last upload
    [InlineData(new[] { 0.0, 0.1, 0.2, 0.7, 1.19, 1.21, 1.5 }, new long[] { 0, 2, 3, 3, 3, 3, 3 }, new[] { 1.21 })]
    // small uploads alone (a toast's icon) never trim
    [InlineData(new[] { 0.0, 0.5, 2.0, 9.0 }, new long[] { 0, 0, 0, 0 }, new double[0])]
    // a second load soon after the first waits out the gap between trims
    [InlineData(new[] { 0.0, 1.1, 2.0, 3.2, 5.0, 6.2 }, new long[] { 2, 2, 4, 4, 4, 4 }, new[] { 1.1, 6.2 })]
    public void Trims_once_a_second_after_a_burst_of_uploads_at_most_every_five_seconds(double[] times, long[] uploadedMb, double[] trims)
    {
        var s = new TrimSchedule();
        var got = new List<double>();
        for (int i = 0; i < times.Length; i++)
            if (s.Due(times[i], uploadedMb[i] * Mb + (uploadedMb[i] == 0 && i > 1 ? 4096 * i : 0))) got.Add(times[i]);
        Assert.Equal(trims, got);
    }
}
