/*
 * Runs an OrderStatisticTree and a plain list through the same random adds and removes and
 * compares their counts. The list is slow but plainly right, so it serves as the reference.
 */
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

public sealed class OrderStatisticTreeTests
{
    [Theory]
    [InlineData(1, 50)]        // many duplicates
    [InlineData(2, 100_000)]   // mostly distinct, and the arrays grow many times
    public void CountsMatchASortedListThroughAddsAndRemoves(int seed, int range)
    {
        var random = new Random(seed);
        var tree = new OrderStatisticTree();
        var naive = new List<int>();
        for (var step = 0; step < 20_000; step++)
        {
            var value = random.Next(range);
            if (naive.Count > 0 && random.Next(3) == 0)
            {
                // The value is picked from the list, so the tree must hold it. With duplicates,
                // both sides must drop just one copy.
                var existing = naive[random.Next(naive.Count)];
                Assert.True(tree.Remove(existing));
                naive.Remove(existing);
            }
            else
            {
                tree.Add(value);
                naive.Add(value);
            }
            // Counting in the list is linear, so only every 97th step is compared.
            if (step % 97 == 0)
            {
                // The probe can equal range, which is above every stored value, so CountLess must
                // then return the full count. For 3, 3 and 5, CountLess(5) is 2 and CountLess(3)
                // is 0.
                var probe = random.Next(range + 1);
                Assert.Equal(naive.Count(v => v < probe), tree.CountLess(probe));
                Assert.Equal(naive.Count, tree.Count);
            }
        }
        // No value reaches range, so this removal must report false and leave the count alone.
        Assert.False(tree.Remove(range + 5));
        Assert.Equal(naive.Count, tree.Count);
    }
}
