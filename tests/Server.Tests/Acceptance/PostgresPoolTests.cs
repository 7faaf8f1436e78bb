/*
 * Checks how PostgresGameStore.WithPoolSize completes a connection string, by parsing the result
 * with Npgsql's own builder and without contacting a database.
 */
using Xunit;
using MergeLane.Server.Storage;
using Npgsql;

namespace MergeLane.Server.Tests.Acceptance;

public class PostgresPoolTests
{
    /// <summary>
    /// A maximum in the string wins under each spelling tried. Otherwise the asked size applies, 0
    /// is raised to 1, and a minimum of 30 is lowered to the maximum of 20.
    /// </summary>
    [Theory]
    // connection string, pool size asked for when it sets none, expected max pool size, expected min pool size
    [InlineData("Host=db;Database=ml;Username=u", 20, 20, 0)]
    [InlineData("Host=db;Database=ml;Username=u;Maximum Pool Size=60", 20, 60, 0)]
    [InlineData("Host=db;Database=ml;Username=u;maximum pool size=7", 20, 7, 0)]
    [InlineData("Host=db;Database=ml;Username=u;MaxPoolSize=90", 20, 90, 0)]
    [InlineData("Host=db;Database=ml;Username=u;Minimum Pool Size=30", 20, 20, 20)]
    [InlineData("Host=db;Database=ml;Username=u", 0, 1, 0)]
    public void APoolSizeIsSetOnlyWhenTheConnectionStringHasNone(string cs, int asked, int max, int min)
    {
        var b = new NpgsqlConnectionStringBuilder(PostgresGameStore.WithPoolSize(cs, asked));
        Assert.Equal((max, min), (b.MaxPoolSize, b.MinPoolSize));
        Assert.Equal("db", b.Host);
    }
}
