using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Tests.Shared;

/// <summary>
/// Test classes, and the tests in each, in an order drawn from a seed (the KESTRA_TEST_SHUFFLE setting), to show
/// that no test leans on one run before it. The same seed gives the same order.
/// </summary>
sealed class ShuffledOrder(int seed) : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string Setting = "KESTRA_TEST_SHUFFLE";

    public static ShuffledOrder? FromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(Setting), out int seed) ? new ShuffledOrder(seed) : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Shuffle(testCases, c => c.UniqueID);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Shuffle(testCollections, c => c.DisplayName);

    // Sorted first so the draw does not depend on discovery order; seeded by the group so that classes ordered at
    // once on several threads each get their own fixed draw.
    List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        uint hash = 2166136261;
        foreach (var item in list)
            foreach (char c in key(item)) hash = (hash ^ c) * 16777619;
        var random = new Random(seed ^ (int)hash);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
