/*
 * Measures what a match costs in real time on the headless host, with two hosts run one after the
 * other. The first plays a six-seat match past its opening and times single frames; the second
 * times a four-seat match from start to end. Both figures go to the test output, and only generous
 * limits are asserted.
 */
using System.Diagnostics;
using Rudu.Game.Match;
using Xunit.Abstractions;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>What a match costs on the headless host at 60 frames a second (printed; loose bounds catch regressions).</summary>
public sealed class MatchTimingTests
{
    readonly ITestOutputHelper _out;
    public MatchTimingTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void A_six_seat_match_frame_and_a_whole_four_seat_match_wall_time()
    {
        using (var h = new MatchHost(31, step: 1f / 60f))
        {
            var m = h.Start(LobbyMatchButtons.Selection(6, PlayerType.COMPUTER));
            h.Play(() => m.turnRound >= 2, 300, "warm-up");
            var frames = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < 3600 && !m.isGameOver; i++)
            {
                // The seat's action stays outside the stopwatch, so a sample holds the cost of one
                // host frame alone.
                h.Act();
                sw.Restart();
                h.Host.RunFrames(1);
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            frames.Sort();
            // The index needs the sorted list: 3600 samples give 3564. A match that ends early
            // gives fewer samples.
            double mean = frames.Average(), p99 = frames[(int)(frames.Count * 0.99)];
            _out.WriteLine($"6-seat frame: mean {mean:0.000} ms, p99 {p99:0.000} ms over {frames.Count} frames");
            Assert.True(mean < 2.0, $"mean frame {mean} ms");
        }
        using (var h = new MatchHost(2, step: 1f / 60f))
        {
            var sw = Stopwatch.StartNew();
            var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
            h.PlayToEnd();
            _out.WriteLine($"4-seat computer match: {sw.ElapsedMilliseconds} ms wall for {m.playTime} s of play");
            Assert.True(sw.Elapsed.TotalSeconds < 60);
        }
    }
}
