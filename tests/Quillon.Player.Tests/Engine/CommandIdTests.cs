/*
 * Checks that Command.NewId gives 1000 distinct ids, and that none of 300 more made in a task
 * repeats one of them.
 */
namespace Quillon.Player.Tests.StoryEngine;

public class CommandIdTests
{
    [Fact]
    public async Task New_ids_are_distinct_random_identifiers()
    {
        var ids = Enumerable.Range(0, 1000).Select(_ => Command.NewId()).ToList();

        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        foreach (string id in ids)
        {
            // The 4 and the [89ab] are the version and variant digits of a random UUID.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
        }
        // every id of another thread is its own too
        var other = await Task.Run(() => Enumerable.Range(0, 300).Select(_ => Command.NewId()).ToList());
        Assert.Empty(other.Intersect(ids, StringComparer.Ordinal));
    }
}
