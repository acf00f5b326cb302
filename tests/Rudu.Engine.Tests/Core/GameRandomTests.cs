namespace Rudu.Engine.Tests.Core;

public sealed class GameRandomTests
{
    static int[] Draw(int n) => Enumerable.Range(0, n).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();

    [Fact]
    public void A_local_generator_gives_each_thread_its_own_repeatable_draws_and_leaves_the_shared_one_alone()
    {
        GameRandom.Seed(3);
        long draws = GameRandom.Draws;
        int[] expected;
        using (GameRandom.Local(42)) expected = Draw(500);

        // Eight threads drawing at once, each in its own scope with the same seed: the same numbers on every one.
        var results = new int[8][];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, t =>
        {
            using (GameRandom.Local(42)) results[t] = Draw(500);
        });
        Assert.All(results, r => Assert.Equal(expected, r));
        Assert.Equal(draws, GameRandom.Draws);

        // Scopes nest and restore; after the last one the shared stream goes on where it was.
        GameRandom.Seed(3);
        int firstShared = GameRandom.Range(0, 1_000_000);
        GameRandom.Seed(3);
        using (GameRandom.Local(1))
        {
            using (GameRandom.Local(42)) Assert.Equal(expected[0], GameRandom.Range(0, 1_000_000));
            _ = GameRandom.Range(0, 10);
        }
        Assert.Equal(firstShared, GameRandom.Range(0, 1_000_000));
    }
}
