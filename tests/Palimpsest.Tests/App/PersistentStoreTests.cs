using Palimpsest.App;
using Palimpsest.Platform.Json;

namespace Palimpsest.Tests.App;

public class PersistentStoreTests
{
    private const string Defaults =
        """{"backToHome":false,"sphereGroupID":"","unlocked":{"keys":["A","B","C","D","E","F"],"values":[false,false,false,false,false,false]},"APITimestamps":{"keys":[],"values":[]},"APICache":{"keys":[],"values":[]},"immersionPromptSeen":false,"vuforiaInitialized":false}""";

    [Fact]
    public void First_run_saves_the_construction_values()
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        Assert.Equal(Defaults, app.SavedRecord());
        Assert.Equal(["A", "B", "C", "D", "E", "F"], DataStore.GetStore().unlocked.Keys);
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.bad"));
    }

    [Fact]
    public void An_empty_saved_text_reads_as_no_saved_text()
    {
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder, "");
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;

        Assert.Equal(Defaults, app.SavedRecord());
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.bad"));
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.Contains("saved application state"));
    }

    [Fact]
    public void Start_up_resets_the_two_run_flags_and_keeps_the_rest()
    {
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder,
            """{"backToHome":true,"sphereGroupID":"C","immersionPromptSeen":true,"vuforiaInitialized":true,"unlocked":{"keys":["A","C"],"values":[true,false]}}""");
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;
        var store = DataStore.GetStore();

        Assert.False(store.backToHome);
        Assert.False(store.vuforiaInitialized);
        Assert.True(store.immersionPromptSeen);
        Assert.Equal("C", store.sphereGroupID);
        // the saved dictionary replaces the construction entries, it is not merged with them
        Assert.Equal(new Dictionary<string, bool> { ["A"] = true, ["C"] = false }, store.unlocked);
        Assert.Contains("\"backToHome\":false", app.SavedRecord());
        Assert.Contains("\"vuforiaInitialized\":false", app.SavedRecord());
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.bad"));
    }

    [Fact]
    public void Every_set_value_saves_at_once_and_visit_data_is_never_saved()
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.visitData = JsonNode.Parse("""{"title":"Varlen"}""");
        store.SetValue(ref store.sphereGroupID, "B");
        Assert.Contains("\"sphereGroupID\":\"B\"", app.SavedRecord());
        Assert.DoesNotContain("visitData", app.SavedRecord());
        Assert.DoesNotContain("Varlen", app.SavedRecord());
    }

    [Fact]
    public void An_entry_set_to_true_keeps_its_place_in_the_saved_lists()
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.unlocked["C"] = true;
        store.SetValue(ref store.unlocked, store.unlocked);
        Assert.Contains("""{"keys":["A","B","C","D","E","F"],"values":[false,false,true,false,false,false]}""", app.SavedRecord());
    }

    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("""{"backToHome":true,"sphereGroupID":""", "not JSON")]
    [InlineData("""[{"backToHome":true}]""", "not a JSON object")]
    [InlineData("\"C\"", "not a JSON object")]
    [InlineData("null", "not a JSON object")]
    public void A_saved_text_that_is_no_JSON_object_is_kept_aside_and_the_defaults_are_used(string saved, string reason)
    {
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder, saved);
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;

        Assert.Equal(Defaults, app.SavedRecord());
        var kept = Path.Combine(app.DataDir, "prefs.json.1.bad");
        Assert.Equal(saved, File.ReadAllText(kept));
        Assert.Single(app.Engine.Log.Lines, l => l.Contains(reason) && l.Contains("was kept in " + kept) && l.EndsWith("the defaults are used.", StringComparison.Ordinal));
    }

    // Every field away from its construction value, in the saved order.
    private const string Full =
        """{"backToHome":true,"sphereGroupID":"C","unlocked":{"keys":["A","C"],"values":[true,false]},"APITimestamps":{"keys":["k"],"values":["12/05/2026 10:00:00"]},"APICache":{"keys":["k"],"values":["{\"data\":[]}"]},"immersionPromptSeen":true,"vuforiaInitialized":true}""";

    [Theory]
    [InlineData("sphereGroupID", "null", "\"sphereGroupID\" is null, not a text")]
    [InlineData("sphereGroupID", "3", "\"sphereGroupID\" is a number, not a text")]
    [InlineData("sphereGroupID", "[\"B\"]", "\"sphereGroupID\" is an array, not a text")]
    [InlineData("sphereGroupID", "false", "\"sphereGroupID\" is false, not a text")]
    [InlineData("immersionPromptSeen", "\"true\"", "\"immersionPromptSeen\" is a text, not true or false")]
    [InlineData("backToHome", "1", "\"backToHome\" is a number, not true or false")]
    [InlineData("vuforiaInitialized", "{}", "\"vuforiaInitialized\" is an object, not true or false")]
    [InlineData("unlocked", """{"keys":["A","B"],"values":[true]}""",
        "\"unlocked\": there are 2 keys and 1 values after deserialization. Make sure that both key and value types are serializable.")]
    [InlineData("unlocked", """{"keys":["A","A"],"values":[true,false]}""", "\"unlocked\" repeats a key")]
    [InlineData("unlocked", """{"keys":["A",3],"values":[true,true]}""", "a key of \"unlocked\" is a number, not a text")]
    [InlineData("unlocked", """{"keys":["A"],"values":[null]}""", "a value of \"unlocked\" is null, not true or false")]
    [InlineData("unlocked", """[true,false]""", "\"unlocked\" is not an object with \"keys\" and \"values\" arrays")]
    [InlineData("unlocked", """{"keys":"A","values":[true]}""", "\"unlocked\" is not an object with \"keys\" and \"values\" arrays")]
    [InlineData("unlocked", """{"keys":["A"]}""", "\"unlocked\" is not an object with \"keys\" and \"values\" arrays")]
    [InlineData("APITimestamps", "null", "\"APITimestamps\" is not an object with \"keys\" and \"values\" arrays")]
    [InlineData("APICache", """{"keys":["k"],"values":[{"data":[]}]}""", "a value of \"APICache\" is an object, not a text")]
    public void A_field_that_cannot_be_read_takes_its_construction_value_and_every_other_field_is_kept(string field, string value, string reason)
    {
        var saved = JsonNode.Parse(Full);
        saved[field] = JsonNode.Parse(value);
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder, saved.ToJson());
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;

        var expected = JsonNode.Parse(Full);
        expected[field] = JsonNode.Parse(Defaults)[field];
        expected["backToHome"] = false;
        expected["vuforiaInitialized"] = false;
        Assert.Equal(expected.ToJson(), app.SavedRecord());
        var kept = Path.Combine(app.DataDir, "prefs.json.1.bad");
        Assert.Equal(saved.ToJson(), File.ReadAllText(kept));
        Assert.Single(app.Engine.Log.Lines, l => l.Contains("(" + reason) && l.Contains("was kept in " + kept));
    }

    [Fact]
    public void Two_unreadable_fields_are_both_named_and_the_unlocked_groups_survive()
    {
        var saved = JsonNode.Parse(Full);
        saved["sphereGroupID"] = JsonNode.Null;
        saved["APICache"] = 7;
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder, saved.ToJson());
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;
        var store = DataStore.GetStore();

        Assert.Equal(new Dictionary<string, bool> { ["A"] = true, ["C"] = false }, store.unlocked);
        Assert.Equal("12/05/2026 10:00:00", store.APITimestamps["k"]);
        Assert.True(store.immersionPromptSeen);
        Assert.Null(store.sphereGroupID);
        Assert.Empty(store.APICache);
        Assert.Single(app.Engine.Log.Lines, l => l.Contains("\"sphereGroupID\" is null, not a text; \"APICache\" is not an object"));
    }

    [Fact]
    public void Each_unreadable_text_is_kept_under_its_own_name_and_earlier_copies_stay()
    {
        var folder = AppHarness.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json.bad"), "the preferences file of an older run");
        AppHarness.SeedRecord(folder, "first");
        var first = new AppHarness(folder);
        _ = DataStore.Instance;
        first.Engine.Dispose();

        AppHarness.SeedRecord(folder, """{"sphereGroupID":null}""");
        using var second = new AppHarness(folder);
        _ = DataStore.Instance;

        Assert.Equal("the preferences file of an older run", File.ReadAllText(Path.Combine(data, "prefs.json.bad")));
        Assert.Equal("first", File.ReadAllText(Path.Combine(data, "prefs.json.1.bad")));
        Assert.Equal("""{"sphereGroupID":null}""", File.ReadAllText(Path.Combine(data, "prefs.json.2.bad")));
    }

    [Fact]
    public void The_dictionary_refuses_unequal_lists_naming_both_counts()
    {
        var dictionary = new StringAndStringDictionary();
        dictionary.keys.AddRange(["a", "b", "c"]);
        dictionary.values.Add("x");
        var error = Assert.Throws<InvalidOperationException>(dictionary.OnAfterDeserialize);
        Assert.Equal("there are 3 keys and 1 values after deserialization. Make sure that both key and value types are serializable.", error.Message);
    }

    [Fact]
    public void The_dictionary_rebuilt_from_its_lists_holds_their_pairs_only_and_refuses_a_repeated_key()
    {
        var dictionary = new StringAndBoolDictionary { ["Z"] = true };
        dictionary.keys.AddRange(["B", "A"]);
        dictionary.values.AddRange([true, false]);
        dictionary.OnAfterDeserialize();
        Assert.Equal([new("B", true), new("A", false)], dictionary.ToList<KeyValuePair<string, bool>>());

        dictionary.keys.Add("B");
        dictionary.values.Add(false);
        Assert.ThrowsAny<ArgumentException>(dictionary.OnAfterDeserialize);
    }
}
