using Xunit.Abstractions;

namespace TileCascade.Tests;

/// <summary>A test class whose tests together take seconds: it starts before the others, so that a run does not end waiting on it alone.</summary>
[AttributeUsage(AttributeTargets.Class)]
sealed class LongRunningAttribute : Attribute;

/// <summary>
/// Starts the test classes marked <see cref="LongRunningAttribute"/> first; the rest follow in
/// xunit's own order. Classes run side by side, one collection each, so a long one started last
/// would be the run's tail.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    const string PREFIX = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.UniqueID).OrderByDescending(IsLong);

    static bool IsLong(ITestCollection collection) =>
        collection.DisplayName.StartsWith(PREFIX, StringComparison.Ordinal)
        && collection.TestAssembly.Assembly.GetType(collection.DisplayName[PREFIX.Length..]) is ITypeInfo type
        && type.GetCustomAttributes(typeof(LongRunningAttribute)).Any();
}
