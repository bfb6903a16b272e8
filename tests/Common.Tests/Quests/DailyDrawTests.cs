using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class DailyDrawTests
{
    private const int DRAWS = 4000;

    private static TaskData T(int id) => Task(id, EventType.TestType, [1]);

    /// <summary>How often each task id leads a one-task set over many seeded draws.</summary>
    private static Dictionary<int, double> Shares(CategoryData category)
    {
        var provider = new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(7));
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < DRAWS; i++)
        {
            var id = provider.GetTasks(null).Keys.First();
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        return counts.ToDictionary(c => c.Key, c => c.Value / (double)DRAWS);
    }

    [Theory]
    [InlineData(new[] { 10, 30 }, new[] { 0.25, 0.75 })]
    [InlineData(new[] { 1, 1, 1, 1 }, new[] { 0.25, 0.25, 0.25, 0.25 })]
    [InlineData(new[] { 0, 1, 3 }, new[] { 0.0, 0.25, 0.75 })]
    public void Each_candidate_is_drawn_in_proportion_to_its_weight(int[] weights, double[] expected)
    {
        var shares = Shares(Category(1, weights.Select((w, i) => (w, T(i + 1))).ToArray()));

        for (var i = 0; i < weights.Length; i++) Assert.InRange(shares.GetValueOrDefault(i + 1), expected[i] - 0.03, expected[i] + 0.03);
    }

    [Fact]
    public void A_category_filled_to_its_size_holds_each_task_once_even_when_one_is_listed_twice()
    {
        var twice = T(2);
        var category = Category(3, (1, T(1)), (5, twice), (1, T(3)), (5, twice));
        var provider = new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(3));

        for (var i = 0; i < 200; i++) Assert.Equal(new[] { 1, 2, 3 }, provider.GetTasks(null).Keys.Order());
    }

    [Fact]
    public void Two_small_equal_weights_fill_a_set_of_two_on_every_seed()
    {
        var category = Category(2, (1, T(1)), (1, T(2)));

        for (var seed = 0; seed < 50; seed++)
            Assert.Equal(2, new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(seed)).GetTasks(null).Count);
    }

    [Fact]
    public void A_task_drawn_by_an_earlier_category_is_not_drawn_again_by_a_later_one()
    {
        var shared = T(1);
        var config = Daily(60, [], Category(1, (1, shared)), Category(1, (9, shared), (1, T(2))));

        var set = new DailyTaskDataProvider(config, new SeededRandom(1)).GetTasks(null);

        Assert.Equal(new[] { 1, 2 }, set.Keys);
    }

    [Theory]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    public void A_category_without_enough_drawable_tasks_fails_by_name(int[] weights, int size)
    {
        var category = Category(size, weights.Select((w, i) => (w, T(i + 1))).ToArray());
        var provider = new DailyTaskDataProvider(Daily(60, [], category), new SeededRandom(1));

        Assert.Equal("Not enough tasks in the category", Assert.Throws<InvalidOperationException>(() => provider.GetTasks(null)).Message);
    }
}
