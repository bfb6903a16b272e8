/*
 * Pins how DailyTaskDataProvider fills a daily set from weighted categories. Statistical tests run
 * many seeded draws and judge the counts by chi-square, while the others replace the random source
 * with scripted or constant values so that a single draw can be traced by hand. The rule they
 * share: a draw lies between 1 and the total weight, the first running sum that reaches it wins,
 * and a task already in the set is passed over. The remaining tests cover categories that cannot
 * be filled, which must end in an exception and not in an endless loop.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class DailyDrawTests
{
    private const int DRAWS = 20_000;

    /// <summary>The chi-square value beyond which a fit is rejected at the 0.1 % level, by degrees of freedom.</summary>
    private static readonly double[] Critical = [0, 10.83, 13.82, 16.27];

    private static TaskData T(int id) => Task(id, EventType.TestType, [1]);

    /// <summary>
    /// Ids follow list position from 1, so weights 10 and 30 become task 1 with weight 10 and task
    /// 2 with weight 30.
    /// </summary>
    private static CategoryData Weighted(int size, params int[] weights) => Category(size, weights.Select((w, i) => (w, T(i + 1))).ToArray());

    /// <summary>How often each task id leads a one-task set over many seeded draws.</summary>
    private static int[] Counts(CategoryData category)
    {
        // One provider and one seeded source serve the whole loop, so the draws form a single
        // repeatable sequence and the result does not vary between runs.
        var provider = new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(7));
        var counts = new int[category.Items.Count];
        // Ids start at 1 and the array at 0, hence the subtraction. The category must have size 1
        // for the first key to stand for the whole draw.
        for (var i = 0; i < DRAWS; i++) counts[provider.GetTasks(null).Keys.First() - 1]++;
        return counts;
    }

    /// <summary>
    /// Sums (observed - expected)² / expected over the bins from the given index on. Bins before it
    /// are left out of the total as well, which keeps a bin with share 0 from causing a division by
    /// zero.
    /// </summary>
    private static double ChiSquare(int[] observed, double[] shares, int from = 0)
    {
        var total = observed.Skip(from).Sum();
        var chi = 0.0;
        for (var i = from; i < observed.Length; i++)
        {
            var expected = shares[i] * total;
            chi += (observed[i] - expected) * (observed[i] - expected) / expected;
        }
        return chi;
    }

    [Fact]
    public void Weights_of_10_and_30_are_drawn_with_odds_of_9_to_30_not_in_proportion()
    {
        // Draws span 1 to 40, a width of 39. Task 1 wins from 1 to 10 (width 9) and task 2 from
        // there to 40 (width 30), hence 9/39 and 30/39. Two bins leave one degree of freedom.
        var counts = Counts(Weighted(1, 10, 30));

        Assert.InRange(ChiSquare(counts, [9 / 39.0, 30 / 39.0]), 0, Critical[1]);
        // The same sample tells the stated odds from a draw in proportion to the weights (1/4, 3/4).
        Assert.True(ChiSquare(counts, [0.25, 0.75]) > Critical[1]);
    }

    [Fact]
    public void Of_four_items_of_weight_1_the_later_three_share_the_draws_and_the_first_is_not_reached()
    {
        // The running sums are 1, 2, 3 and 4 and draws span 1 to 4, so task 1 wins only on a draw
        // of exactly 1. The other three each own a width of 1.
        var counts = Counts(Weighted(1, 1, 1, 1, 1));

        Assert.Equal(0, counts[0]);
        Assert.InRange(ChiSquare(counts, [0, 1 / 3.0, 1 / 3.0, 1 / 3.0], from: 1), 0, Critical[2]);
    }

    /// <summary>Hands out the scripted draws in order and records the range each draw was asked for.</summary>
    private sealed class ScriptedRandom(params float[] draws) : IRandom
    {
        /// <summary>
        /// An unscripted extra draw finds the queue empty, and Dequeue then throws, which fails the
        /// test.
        /// </summary>
        private readonly Queue<float> _draws = new(draws);

        public List<(float Min, float Max)> Asked { get; } = new();

        public float Value => throw new NotSupportedException();

        public float Range(float min, float max)
        {
            Asked.Add((min, max));
            return _draws.Dequeue();
        }

        public int Range(int min, int max) => throw new NotSupportedException();
    }

    /// <summary>
    /// Each row gives weights, scripted draws and the expected ids in draw order. With weights 10
    /// and 30 the sums are 10 and 40, so 10 still takes task 1 and 10.001 takes task 2. With 0, 0,
    /// 5 the sums are 0, 0, 5, so even the lowest draw of 1 skips to task 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 1f }, new[] { 1 })]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 1.0001f }, new[] { 2 })]
    [InlineData(new[] { 10, 30 }, new[] { 10f }, new[] { 1 })]
    [InlineData(new[] { 10, 30 }, new[] { 10.001f }, new[] { 2 })]
    [InlineData(new[] { 0, 0, 5 }, new[] { 1f }, new[] { 3 })]
    // A hit on a chosen task walks on to the next unchosen one.
    [InlineData(new[] { 1, 1, 1 }, new[] { 2f, 2f }, new[] { 2, 3 })]
    // A hit on the last item, chosen already, chooses nothing and the next draw begins.
    [InlineData(new[] { 1, 1, 1 }, new[] { 3f, 3f, 2f }, new[] { 3, 2 })]
    public void Each_draw_lands_on_the_first_running_sum_that_reaches_it_and_walks_on_past_a_chosen_task(
        int[] weights, float[] draws, int[] expected)
    {
        var random = new ScriptedRandom(draws);

        var set = new DailyTaskDataProvider(Daily(60, [], Weighted(expected.Length, weights)), random).GetTasks(null);

        Assert.Equal(expected, set.Keys);
        // The range stays at 1 to the full weight for later draws too: weights of chosen tasks are
        // not subtracted.
        Assert.All(random.Asked, range => Assert.Equal((1f, (float)weights.Sum()), range));
        Assert.Equal(draws.Length, random.Asked.Count);
    }

    [Fact]
    public void A_task_listed_twice_in_a_category_is_chosen_once()
    {
        var twice = T(2);
        // Task 2 sits at two positions, leaving three distinct tasks for a size of 3, so each set
        // must hold all three.
        var category = Category(3, (2, T(1)), (5, twice), (1, T(3)), (5, twice));
        var provider = new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(3));

        for (var i = 0; i < 200; i++) Assert.Equal(new[] { 1, 2, 3 }, provider.GetTasks(null).Keys.Order());
    }

    [Fact]
    public void A_task_drawn_by_an_earlier_category_is_passed_over_by_a_later_one()
    {
        var shared = T(1);
        // The second category's draw lands on the shared task and walks on to the other.
        var config = Daily(60, [], Category(1, (1, shared)), Category(1, (9, shared), (1, T(2))));

        // The second category's sums are 9 and 10. The draw of 5 falls to the shared task, already
        // in the set, so task 2 is taken without another draw.
        var set = new DailyTaskDataProvider(config, new ScriptedRandom(1f, 5f)).GetTasks(null);

        Assert.Equal(new[] { 1, 2 }, set.Keys);
    }

    /// <summary>
    /// The rows are one task for two places, one task with weight for two places, and no weight at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    [InlineData(new[] { 0, 0 }, 1)]
    public void A_category_that_cannot_fill_fails_by_name_instead_of_drawing_forever(int[] weights, int size)
    {
        var provider = new DailyTaskDataProvider(Daily(60, [], Weighted(size, weights)), new SeededRandom(1));

        Assert.Equal(DailyTaskDataProvider.NOT_ENOUGH_TASKS, Assert.Throws<InvalidOperationException>(() => provider.GetTasks(null)).Message);
    }

    [Fact]
    public void A_category_whose_other_tasks_an_earlier_category_took_cannot_fill()
    {
        var shared = T(1);
        var config = Daily(60, [], Category(1, (1, shared)), Category(2, (1, shared), (1, T(2))));

        var provider = new DailyTaskDataProvider(config, new SeededRandom(1));

        Assert.Equal(DailyTaskDataProvider.NOT_ENOUGH_TASKS, Assert.Throws<InvalidOperationException>(() => provider.GetTasks(null)).Message);
    }

    /// <summary>Never draws exactly 1, so the first of four items of weight 1 is never reached.</summary>
    private sealed class NeverOne : IRandom
    {
        public float Value => throw new NotSupportedException();

        /// <summary>
        /// With sums 1, 2, 3, 4 this takes task 3 first, then walks on to task 4, and after that
        /// chooses nothing, so a set of four stops at two.
        /// </summary>
        public float Range(float min, float max) => 2.5f;

        public int Range(int min, int max) => throw new NotSupportedException();
    }

    [Fact]
    public void A_category_that_only_the_exact_draw_of_1_could_fill_gives_up_after_the_draw_limit()
    {
        var provider = new DailyTaskDataProvider(Daily(60, [], Weighted(4, 1, 1, 1, 1)), new NeverOne());

        var error = Assert.Throws<InvalidOperationException>(() => provider.GetTasks(null));

        // Only the start of the message is compared here, whereas the tests above require the
        // whole text to match.
        Assert.StartsWith(DailyTaskDataProvider.NOT_ENOUGH_TASKS, error.Message, StringComparison.Ordinal);
    }
}
