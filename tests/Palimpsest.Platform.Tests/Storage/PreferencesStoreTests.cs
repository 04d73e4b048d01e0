using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder["prefs.json"];

    private PreferencesStore Open() => new(new StoragePaths(_folder.Path, _folder["cache"]), _log.Add);

    [Fact]
    public void Values_are_written_through_and_read_back_by_the_next_run()
    {
        var store = Open();
        store.SetString("serializedStore", """{"backToHome":false,"sphereGroupID":"É"}""");
        store.SetString("other", "");
        store.SetString("serializedStore", "v2 — à jour");

        var reopened = Open();

        Assert.Equal("v2 — à jour", reopened.GetString("serializedStore"));
        Assert.True(reopened.HasKey("other"));
        Assert.Equal("", reopened.GetString("other", "default"));
        Assert.Equal(["serializedStore", "other"], reopened.Keys);
        Assert.Equal("""{"serializedStore":"v2 — à jour","other":""}""", File.ReadAllText(PrefsPath));
        Assert.Empty(_log);
    }

    [Fact]
    public void Missing_keys_give_the_default_and_deleted_keys_stay_deleted()
    {
        var store = Open();
        store.SetString("a", "1");
        store.SetString("b", "2");

        store.DeleteKey("a");
        store.DeleteKey("never-set");

        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.Equal("", reopened.GetString("a"));
        Assert.Equal("fallback", reopened.GetString("a", "fallback"));
        Assert.Equal("2", reopened.GetString("b"));
    }

    [Fact]
    public void Writes_leave_only_the_preferences_file_behind()
    {
        var store = Open();
        for (int i = 0; i < 5; i++)
            store.SetString($"k{i}", new string('x', 1000 * i));
        store.Save();

        Assert.Equal([PrefsPath], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_data_folder_is_created_on_the_first_write()
    {
        string nested = _folder["a/b/prefs.json"];
        var store = new PreferencesStore(nested, _log.Add);

        store.SetString("k", "v");

        Assert.Equal("v", new PreferencesStore(nested).GetString("k"));
    }

    [Theory]
    [InlineData("{\"serializedStore\":")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("{\"a\":\"text\",\"b\":3}")]
    [InlineData("{\"a\":null}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        string line = Assert.Single(_log);
        Assert.Contains("prefs.json.bad", line);

        store.SetString("k", "v");
        Assert.Equal("v", JsonNode.Parse(File.ReadAllText(PrefsPath))["k"].Text);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
    }
}
