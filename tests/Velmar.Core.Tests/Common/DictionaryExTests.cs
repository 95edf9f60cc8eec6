/*
 * Pins how GetOrAdd reports and stores: it returns true when the factory ran, a stored null counts
 * as present, and a key whose factory threw can be added later.
 */
using Velmar.Common;

namespace Velmar.Core.Tests.Common;

public sealed class DictionaryExTests
{
    [Fact]
    public void The_factory_runs_once_per_key_even_for_an_empty_result_and_a_failure_stores_nothing()
    {
        var map = new Dictionary<string, string?>();

        Assert.True(map.GetOrAdd("k", _ => null, out _));
        Assert.False(map.GetOrAdd("k", _ => "again", out string? kept));
        Assert.Null(kept);
        Assert.Throws<FormatException>(() => map.GetOrAdd("bad", _ => throw new FormatException()));
        Assert.Equal("BAD", map.GetOrAdd("bad", key => key.ToUpperInvariant()));
    }
}
