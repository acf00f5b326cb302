/*
 * Holds SeededRandom to the exact number stream of System.Random built with the same seed. Each
 * test draws from both generators in step and compares every result, so one sample too many or too
 * few on either side shows in the draws that follow. Reseeding and refused arguments are checked
 * the same way, against what System.Random does.
 */
namespace Rudu.Engine.Tests.Core;

public sealed class SeededRandomTests
{
    public static TheoryData<int> Seeds => new()
    {
        0, 1, -1, 42, 20260601, 20280600, 161803398, -161803398, 999_999_937, int.MaxValue, int.MinValue, int.MinValue + 1,
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Gives_the_numbers_of_a_seeded_System_Random_for_every_kind_of_draw(int seed)
    {
        var expected = new Random(seed);
        var actual = new SeededRandom(seed);
        // A third generator picks the kind of draw and its arguments, so that choosing takes no
        // sample from the two streams under comparison.
        var kinds = new Random(seed ^ 0x5EED);
        // Well past the 55 slots of state, with the kinds of draw mixed in an arbitrary order.
        for (int i = 0; i < 5_000; i++)
        {
            switch (kinds.Next(8))
            {
                case 0: Assert.Equal(expected.Next(), actual.Next()); break;
                case 1: Assert.Equal(expected.Next(0, 100), actual.Next(0, 100)); break;
                case 2:
                    int max = kinds.Next(0, 1000);
                    Assert.Equal(expected.Next(max), actual.Next(max));
                    break;
                case 3:
                    // The width can be 0, which makes lo equal hi: an empty range that must return
                    // lo and still keep the streams in step.
                    int lo = kinds.Next(-1000, 1000), hi = lo + kinds.Next(0, 50);
                    Assert.Equal(expected.Next(lo, hi), actual.Next(lo, hi));
                    break;
                case 4: Assert.Equal(expected.NextDouble(), actual.NextDouble()); break;
                // Wider than int.MaxValue: the two-sample path.
                case 5: Assert.Equal(expected.Next(int.MinValue, int.MaxValue), actual.Next(int.MinValue, int.MaxValue)); break;
                // The rules' own draw among a few choices (0 still takes a sample, as Next(0, 0) does).
                case 6:
                    int count = kinds.Next(0, 120);
                    Assert.Equal(expected.Next(0, count), actual.Below(count));
                    break;
                default: Assert.Equal(expected.Next(-5, -5), actual.Next(-5, -5)); break;
            }
        }
    }

    [Fact]
    public void Reseeding_in_place_starts_the_stream_of_a_new_generator_of_that_seed()
    {
        var reused = new SeededRandom(7);
        // Leaves the state well into its cycle, so a Reseed that kept any of it would show.
        for (int i = 0; i < 300; i++) reused.Next();
        // The first seed comes back at the end, to show that the seeds used in between leave no
        // trace.
        foreach (int seed in new[] { 20260601, 20260602, 3, 20260601 })
        {
            reused.Reseed(seed);
            var fresh = new Random(seed);
            for (int i = 0; i < 200; i++) Assert.Equal(fresh.Next(0, 100), reused.Next(0, 100));
        }
    }

    [Fact]
    public void Many_seeds_agree_on_their_first_draws()
    {
        // Covers negative seeds, zero's neighbourhood and large ones; 60 draws go just past the 55
        // slots of state.
        for (int seed = -2_000; seed < 20_000; seed += 7)
        {
            var expected = new Random(seed);
            var actual = new SeededRandom(seed);
            for (int i = 0; i < 60; i++) Assert.Equal(expected.Next(0, 100), actual.Next(0, 100));
        }
    }

    [Fact]
    public void Refuses_the_arguments_System_Random_refuses()
    {
        var r = new SeededRandom(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Below(-1));
    }
}
