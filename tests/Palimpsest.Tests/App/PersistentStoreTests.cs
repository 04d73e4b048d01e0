using Palimpsest.App;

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
    }

    [Fact]
    public void Every_set_value_saves_at_once_and_visit_data_is_never_saved()
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.visitData = Palimpsest.Platform.Json.JsonNode.Parse("""{"title":"Varlen"}""");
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
    [InlineData("""{"unlocked":{"keys":["A","B"],"values":[true]}}""", "there are 2 keys and 1 values after deserialization")]
    [InlineData("""{"unlocked":{"keys":["A","A"],"values":[true,false]}}""", "repeats a key")]
    [InlineData("""{"backToHome":"yes"}""", "not true or false")]
    public void An_unreadable_saved_text_is_kept_aside_and_the_defaults_are_used(string saved, string reason)
    {
        var folder = AppHarness.NewFolder();
        AppHarness.SeedRecord(folder, saved);
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;

        Assert.Equal(Defaults, app.SavedRecord());
        Assert.Equal(saved, File.ReadAllText(Path.Combine(app.DataDir, "prefs.json.bad")));
        Assert.Contains(app.Engine.Log.Lines, l => l.Contains(reason) && l.Contains("prefs.json.bad"));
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
}
