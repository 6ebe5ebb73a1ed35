using GM.PlayerDataSaver;

namespace Volley.Game.Tests;

public sealed class PlayerDataTests : IDisposable
{
    private readonly IPreferences _previous = PlayerData.Store;
    private readonly MemoryPreferences _store = new();

    public PlayerDataTests() => PlayerData.Store = _store;

    public void Dispose() => PlayerData.Store = _previous;

    [Fact]
    public void Level_reads_its_default_on_a_fresh_store_and_reads_back_what_was_written()
    {
        Assert.Equal(0, PlayerData.intData["level", 0]);
        PlayerData.intData["level", 99] = 3;
        Assert.Equal(3, PlayerData.intData["level", 0]);
        Assert.Equal(3, _store.GetInt("level"));
    }

    [Fact]
    public void Each_table_uses_its_own_kind_of_value_under_the_key_as_given()
    {
        PlayerData.floatData["speed", 0f] = 1.5f;
        PlayerData.stringData["name", ""] = "Ada";
        Assert.Equal(1.5f, _store.GetFloat("speed"));
        Assert.Equal("Ada", _store.GetString("name"));
        Assert.Equal(7, PlayerData.intData["speed", 7]);
        Assert.Equal("none", PlayerData.stringData["missing", "none"]);
    }

    [Fact]
    public void Writing_never_touches_a_names_list()
    {
        PlayerData.intData["level", 0] = 4;
        PlayerData.floatData["f", 0f] = 1f;
        PlayerData.stringData["s", ""] = "x";
        Assert.False(_store.HasKey("GMs-Int32Names"));
        Assert.False(_store.HasKey("GMs-SingleNames"));
        Assert.False(_store.HasKey("GMs-StringNames"));
    }

    [Fact]
    public void Clear_without_a_names_list_keeps_the_level()
    {
        PlayerData.intData["level", 0] = 3;
        PlayerData.Clear();
        Assert.Equal(3, PlayerData.intData["level", 0]);
    }

    [Fact]
    public void Clear_deletes_the_keys_each_table_lists_and_keeps_the_lists()
    {
        _store.SetInt("level", 3);
        _store.SetInt("kept", 1);
        _store.SetFloat("volume", 0.5f);
        _store.SetString("nick", "Ada");
        _store.SetString("", "empty key");
        _store.SetString("GMs-Int32Names", "level,,missing");
        _store.SetString("GMs-SingleNames", "volume");
        _store.SetString("GMs-StringNames", "nick");

        PlayerData.Clear();

        Assert.Equal(0, PlayerData.intData["level", 0]);
        Assert.False(_store.HasKey("volume"));
        Assert.False(_store.HasKey("nick"));
        Assert.False(_store.HasKey(""), "an empty piece names the empty key");
        Assert.True(_store.HasKey("kept"));
        Assert.Equal("level,,missing", _store.GetString("GMs-Int32Names"));
        Assert.Equal("volume", _store.GetString("GMs-SingleNames"));
    }

    [Fact]
    public void Clear_of_one_table_reads_only_its_own_list()
    {
        _store.SetInt("level", 3);
        _store.SetString("GMs-SingleNames", "level");
        PlayerData.intData.Clear();
        Assert.Equal(3, _store.GetInt("level"));
        PlayerData.floatData.Clear();
        Assert.False(_store.HasKey("level"));
    }
}
