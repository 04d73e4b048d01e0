using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = [];

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder["prefs.json"];

    private PreferencesStore Open() => new(new StoragePaths(folder.Path, folder["cache"]), log.Add);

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
        Assert.Empty(log);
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

        Assert.Equal([PrefsPath], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void The_data_folder_is_created_on_the_first_write()
    {
        string nested = folder["a/b/prefs.json"];
        var store = new PreferencesStore(nested, log.Add);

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
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".1.bad"));
        string line = Assert.Single(log);
        Assert.Contains("prefs.json.1.bad", line);

        store.SetString("k", "v");
        Assert.Equal("v", JsonNode.Parse(File.ReadAllText(PrefsPath))["k"].Text);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".1.bad"));
    }

    // Two broken files in a row, with a copy of the record already kept as "prefs.json.1.bad" and a folder holding ".3":
    // each copy takes the next free name and none replaces another.
    [Fact]
    public void Each_unreadable_file_is_kept_under_the_next_free_name_and_no_earlier_copy_is_overwritten()
    {
        File.WriteAllText(PrefsPath + ".1.bad", "a copy of the record");
        Directory.CreateDirectory(PrefsPath + ".3.bad");
        File.WriteAllText(PrefsPath, "first broken file");
        Open();
        File.WriteAllText(PrefsPath, "second broken file");
        Open();

        Assert.Equal("a copy of the record", File.ReadAllText(PrefsPath + ".1.bad"));
        Assert.Equal("first broken file", File.ReadAllText(PrefsPath + ".2.bad"));
        Assert.Equal("second broken file", File.ReadAllText(PrefsPath + ".4.bad"));
        Assert.False(File.Exists(PrefsPath + ".bad"));
        Assert.Contains(log, l => l.Contains("kept as " + PrefsPath + ".4.bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_copy_name_taken_leaves_the_file_in_place_with_a_line_and_an_empty_store()
    {
        File.WriteAllText(PrefsPath, "broken");
        var names = Enumerable.Range(1, 10_000).Select(n => PrefsPath + "." + n + ".bad").ToList();
        foreach (var name in names) File.WriteAllText(name, "");

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Equal("broken", File.ReadAllText(PrefsPath));
        Assert.Contains($"nor kept aside (Every name from {PrefsPath}.1.bad to {PrefsPath}.10000.bad is taken.)", Assert.Single(log));
    }

    // A valid file of the given size: {"k":"xx…"}.
    private void WriteValidPrefs(long bytes) => File.WriteAllText(PrefsPath, "{\"k\":\"" + new string('x', (int)bytes - 8) + "\"}");

    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, false)]
    public void A_file_over_the_size_limit_is_kept_aside_unread_with_one_line_and_the_store_starts_empty(long size, long limit, bool read)
    {
        WriteValidPrefs(size);
        var content = File.ReadAllText(PrefsPath);

        var store = new PreferencesStore(PrefsPath, log.Add, limit);

        Assert.Equal(read, store.HasKey("k"));
        if (read)
        {
            Assert.Empty(log);
            return;
        }
        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".1.bad"));
        Assert.Equal($"Preferences file {PrefsPath} could not be read (it holds 1001 bytes, more than the 1000 a preferences file may hold); "
            + $"kept as {PrefsPath}.1.bad, starting with no preferences.", Assert.Single(log));
        store.SetString("k", "v");
        Assert.Equal("""{"k":"v"}""", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void The_default_limit_refuses_a_file_past_it_by_its_size_alone()
    {
        using (var file = File.Create(PrefsPath)) file.SetLength(PreferencesStore.MaxFileBytes + 1);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Contains($"it holds {PreferencesStore.MaxFileBytes + 1} bytes", Assert.Single(log));
        Assert.Equal(PreferencesStore.MaxFileBytes + 1, new FileInfo(PrefsPath + ".1.bad").Length);
    }

    [Fact]
    public void A_value_that_would_make_the_file_too_large_is_refused_and_the_store_and_file_stay_as_they_were()
    {
        var store = new PreferencesStore(PrefsPath, log.Add, 100);
        var atTheLimit = new string('x', 92); // {"k":"xx…"} of exactly 100 bytes
        store.SetString("k", atTheLimit);
        Assert.Equal(100, new FileInfo(PrefsPath).Length);

        var e = Assert.Throws<IOException>(() => store.SetString("k", atTheLimit + "x"));
        Assert.Throws<IOException>(() => store.SetString("other", ""));

        Assert.Contains("would take 101 bytes, more than the 100", e.Message);
        Assert.Equal(atTheLimit, store.GetString("k"));
        Assert.False(store.HasKey("other"));
        Assert.Equal("{\"k\":\"" + atTheLimit + "\"}", File.ReadAllText(PrefsPath));
        Assert.Equal(atTheLimit, new PreferencesStore(PrefsPath, log.Add, 100).GetString("k"));
    }
}
