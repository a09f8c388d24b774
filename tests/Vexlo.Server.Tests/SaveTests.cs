/*
 * Checks that saved player data and stage records come back as last written, stay with the account
 * that wrote them, and are left untouched by a refused save. A test starts its own server, logs
 * clients in and works through their calls, comparing answer codes and the JSON object in the
 * answer. The round-trip, NUL and stage-reading tests run once per store kind; the shape and size
 * tests use SQLite alone.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class SaveTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    [Theory, MemberData(nameof(Stores))]
    public async Task Client_keys_round_trip_latest_value_wins_and_stay_with_their_account(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gSaver000001");
        using var someoneElse = await server.LoggedIn("gOther000001");

        Assert.Equal(1, (await me.GameDataSave("key_gold_server", "100,20#", "골드")).Code);
        // Saving the same key again replaces the value: the read below must give "350,20#", not
        // "100,20#".
        Assert.Equal(1, (await me.GameDataSave("key_gold_server", "350,20#")).Code);
        Assert.Equal(1, (await me.GameDataSave("key_nickname", "Nimbus#", "닉네임")).Code);
        Assert.Equal(1, (await me.GameDataSave("key_last_save", "1766470000#")).Code);

        var got = await me.GameDataGet("key_gold_server,key_nickname,key_never_saved,key_last_save");
        Assert.Equal(1, got.Code);
        var data = got.Obj("game_data");
        // The key that was never saved is left out of the answer instead of coming back as null,
        // so four requested keys give three entries, in this order.
        Assert.Equal(["key_gold_server", "key_nickname", "key_last_save"], data.Select(p => p.Key));
        Assert.Equal("350,20#", data["key_gold_server"]!.GetValue<string>());
        Assert.Equal("1766470000#", data["key_last_save"]!.GetValue<string>());

        Assert.Empty((await someoneElse.GameDataGet("key_gold_server,key_nickname")).Obj("game_data"));
    }

    /// <summary>A NUL character is refused as bad input by every store, in the data as in the memo, and nothing is kept.</summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task A_NUL_in_saved_data_is_refused_and_nothing_is_stored(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gSaver000001");
        Assert.Equal(-9, (await me.GameDataSave("key_nickname", "Nim\0bus#")).Code);
        // The data is valid here and only the memo holds the NUL, so this refusal shows that the
        // memo is checked too.
        Assert.Equal(-9, (await me.GameDataSave("key_gold_server", "1,2#", "memo\0")).Code);
        Assert.Empty((await me.GameDataGet("key_nickname,key_gold_server")).Obj("game_data"));
        Assert.Equal(1, (await me.GameDataSave("key_nickname", "Nimbus#")).Code);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task The_stage_record_is_answered_whole_or_by_stage(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gStager00001");

        // An account without a record gets code 1 and an empty object, not an error.
        var empty = await me.StageGet("all");
        Assert.Equal(1, empty.Code);
        Assert.Empty(empty.Obj("stage_data"));

        Assert.Equal(1, (await me.StageSaveAll("{\"1\": \"True,3,3\",\"2\": \"True,2,0\"}")).Code);
        var all = (await me.StageGet("all")).Obj("stage_data");
        Assert.Equal("True,3,3", all["1"]!.GetValue<string>());
        Assert.Equal("True,2,0", all["2"]!.GetValue<string>());

        var one = (await me.StageGet("2")).Obj("stage_data");
        Assert.Equal(["2"], one.Select(p => p.Key));
        Assert.Empty((await me.StageGet("7")).Obj("stage_data"));

        // A save replaces the whole record and does not merge into it, so an empty object removes
        // stages 1 and 2.
        Assert.Equal(1, (await me.StageSaveAll("{}")).Code);
        Assert.Empty((await me.StageGet("all")).Obj("stage_data"));
    }

    /// <summary>
    /// The rows cover a root that is no object, two fields instead of three, a second field of 4, a
    /// first field of "Yes", stage keys 0, 100000 and "one", values that are not strings, a
    /// repeated key and JSON cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"1\": \"True,3\"}")]
    [InlineData("{\"1\": \"True,4,0\"}")]
    [InlineData("{\"1\": \"Yes,3,0\"}")]
    [InlineData("{\"0\": \"True,3,0\"}")]
    [InlineData("{\"100000\": \"True,3,0\"}")]
    [InlineData("{\"one\": \"True,3,0\"}")]
    [InlineData("{\"1\": {\"a\": 1}}")]
    [InlineData("{\"1\": 3}")]
    [InlineData("{\"1\": \"True,3,0\",\"1\": \"False,0,0\"}")]
    [InlineData("{\"1\": \"True,3,0\"")]
    public async Task Stage_records_of_another_shape_are_refused_and_the_stored_one_kept(string record)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gStager00001");
        // A good record goes in first, so the last assertion can tell a refused save from one that
        // overwrote or cleared it.
        Assert.Equal(1, (await me.StageSaveAll("{\"1\": \"True,3,3\"}")).Code);
        Assert.Equal(-9, (await me.StageSaveAll(record)).Code);
        Assert.Equal("True,3,3", (await me.StageGet("1")).Obj("stage_data")["1"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_stage_record_far_past_the_stage_table_still_fits()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gStager00001");
        // Stages 1 to 20000 make 388,895 characters of JSON, so this tests the request size as
        // well as the stage count.
        var record = "{" + string.Join(",", Enumerable.Range(1, 20000).Select(i => $"\"{i}\": \"True,3,0\"")) + "}";
        Assert.Equal(1, (await me.StageSaveAll(record)).Code);
        Assert.Equal(20000, (await me.StageGet("all")).Obj("stage_data").Count);
    }

    [Fact]
    public async Task An_account_cannot_grow_its_keys_without_bound()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gHoarder0001", null);
        for (int i = 0; i < Storage.SqlGameStore.MaxKeysPerAccount; i++)
            Assert.Equal(1, (await me.GameDataSave($"key_k{i}", "x")).Code);
        // The loop filled the account exactly to the limit, so the next new key is refused, while
        // overwriting key_k0 adds no key and still works.
        Assert.Equal(-1, (await me.GameDataSave("key_one_too_many", "x")).Code);
        Assert.Equal(1, (await me.GameDataSave("key_k0", "overwrite is fine")).Code);
    }
}
