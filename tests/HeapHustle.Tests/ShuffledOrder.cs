using Xunit.Abstractions;
using Xunit.Sdk;

namespace HeapHustle.Tests;

/// <summary>
/// With HEAPHUSTLE_TEST_SEED set, runs the test classes, and the tests within each class, in an order shuffled by
/// that seed: a test that leans on what an earlier one left behind fails, and the seed repeats the order.
/// Unset, the runner's own order stands.
/// </summary>
public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    static readonly int? Seed = int.TryParse(Environment.GetEnvironmentVariable("HEAPHUSTLE_TEST_SEED"), out var s) ? s : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Seed == null ? testCollections : Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), 0);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        if (Seed == null) return new DefaultTestCaseOrderer(new NullMessageSink()).OrderTestCases(testCases);
        var list = testCases.OrderBy(t => t.UniqueID, StringComparer.Ordinal).ToList();
        // Each class gets its own stream, so its order does not hang on which classes ran before it.
        return Shuffle(list, list.Count == 0 ? 0 : StableHash(list[0].TestMethod.TestClass.Class.Name));
    }

    static IEnumerable<T> Shuffle<T>(IEnumerable<T> items, int salt)
    {
        var list = items.ToList();
        var rng = new Random(Seed!.Value ^ salt);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}
