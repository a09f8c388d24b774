/*
 * Runs the PostgreSQL store's migration twice on the database that TestStore supplies, then pings
 * it, so repeating the migration on a finished schema must not throw.
 */
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

public class PostgresNotice
{
    [PostgresFact]
    public async Task The_PostgreSQL_store_migrates_and_answers()
    {
        await using var store = await TestStore.CreateAsync(StoreKinds.Postgres);
        await using var pg = new Storage.PostgresGameStore(store.Settings["ConnectionStrings:Postgres"]!);
        await pg.MigrateAsync();
        await pg.MigrateAsync(); // a second start finds the schema in place
        Assert.True(await pg.PingAsync());
    }
}
