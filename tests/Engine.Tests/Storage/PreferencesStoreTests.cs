/*
 * Checks what a healthy store does with its values: setting, reading, deleting, saving and reading
 * them back. Most tests fill a store, close it and open a second one on the same folder, so that
 * the values must have passed through prefs.json. Closing a store saves pending changes, and
 * several tests rely on that instead of calling Save. The last two use a store in memory, which
 * has no file behind it.
 */
using System.Text;
using System.Text.Json;

namespace Skyfowl.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    [Fact]
    public void Values_of_all_three_types_survive_a_save_and_a_fresh_open()
    {
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("level", 7);
            store.SetInt("lowest", int.MinValue);
            store.SetFloat("volume", 0.1f);
            store.SetString("name", "Ærøw \"the\" \\ archer\n\t🎯");
            // A null text is stored as an empty one: the key exists afterwards, and reading it
            // gives "" and not the fallback.
            store.SetString("unset", null!);
            store.SetString("gone", "soon");
            store.DeleteKey("gone");
            store.Save();
            Assert.False(store.IsDirty);
        }

        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(7, reopened.GetInt("level"));
        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal("Ærøw \"the\" \\ archer\n\t🎯", reopened.GetString("name"));
        Assert.True(reopened.HasKey("unset"));
        Assert.Equal("", reopened.GetString("unset", "fallback"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("gone", -1));
        Assert.False(reopened.IsDirty);
        Assert.False(reopened.IsReadOnly);
    }

    /// <summary>
    /// The rows are values that a careless text form would lose. 16777217 is 2^24 + 1, which a
    /// float cannot hold, so the literal is already 16777216 when the test gets it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_comes_back_from_the_file_bit_for_bit(float value)
    {
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetFloat("f", value);
        }

        using var reopened = PreferencesStore.Open(folder.Path);
        // Comparing bits tells -0 from 0, which count as equal as floats. The fallback of 42 is no
        // row of the test, so a lost key cannot pass for a value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 42f)));
    }

    [Fact]
    public void A_key_holds_one_type_and_setting_another_replaces_it_also_on_disk()
    {
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");

            Assert.Equal("five", store.GetString("k"));
            // Reading with the wrong type gives the fallback and converts nothing: "five" is no
            // int, and the 2.5 below is not cut down to 2.
            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal(-1f, store.GetFloat("k", -1f));

            store.SetFloat("f", 2.5f);
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.Equal("none", store.GetString("f", "none"));
        }

        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal("five", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal(2.5f, reopened.GetFloat("f"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_saved_file()
    {
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "2");
            // Saving first puts both keys on disk, so the reopen below shows that the emptied
            // store replaced them.
            store.Save();
            store.DeleteAll();

            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.True(store.IsDirty);
        }

        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(0, reopened.GetInt("a"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("k", 1);
        store.SetFloat("f", float.NaN);
        store.Save();
        // With the file gone, a save that writes brings it back and a save that skips does not,
        // which makes the file's presence the test for a write.
        File.Delete(PrefsPath);

        // Same values again, deleting what is not there, clearing nothing: none of it is a change.
        store.SetInt("k", 1);
        // NaN is not equal to itself under ==, so a store comparing that way would see a change
        // here on every call.
        store.SetFloat("f", float.NaN);
        store.DeleteKey("missing");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("k", 2);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void The_file_has_the_documented_shape_and_a_hand_written_one_is_read()
    {
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetString("s", "x");
            store.SetInt("k", 5);
            store.SetFloat("f", 0.5f);
        }

        // Serializing the parsed document again drops any layout, so this compares names, nesting
        // and order. The keys were set as s, k, f and must come out sorted as f, k, s.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
        {
            Assert.Equal(
                """{"format":"skyfowl-preferences","version":1,"values":{"f":{"float":0.5},"k":{"int":5},"s":{"text":"x"}}}""",
                JsonSerializer.Serialize(doc.RootElement));
        }

        // This covers what an editor may produce: a byte order mark, free spacing, an exponent and
        // an escaped letter, which the raw string passes on undecoded. The infinity is quoted
        // because JSON has no such number.
        File.WriteAllText(PrefsPath, """
            { "format": "skyfowl-preferences", "version": 1,
              "values": { "deaths": { "int": -3 }, "sens": { "float": 1e-3 }, "big": { "float": "-Infinity" },
                          "who": { "text": "Z\u00e9" } } }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(-3, reopened.GetInt("deaths"));
        Assert.Equal(0.001f, reopened.GetFloat("sens"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("big"));
        Assert.Equal("Zé", reopened.GetString("who"));
        Assert.False(reopened.HasKey("s"));
    }

    [Theory]
    [InlineData("GetInt")]
    [InlineData("SetInt")]
    [InlineData("GetFloat")]
    [InlineData("SetFloat")]
    [InlineData("GetString")]
    [InlineData("SetString")]
    [InlineData("HasKey")]
    [InlineData("DeleteKey")]
    public void A_null_key_is_refused(string operation)
    {
        using var store = PreferencesStore.InMemory();
        // Attribute arguments must be constants, so a row names its operation and the switch turns
        // the name into a call. A misspelt name throws here, outside the Assert.Throws below.
        Action call = operation switch
        {
            "GetInt" => () => store.GetInt(null!),
            "SetInt" => () => store.SetInt(null!, 1),
            "GetFloat" => () => store.GetFloat(null!),
            "SetFloat" => () => store.SetFloat(null!, 1f),
            "GetString" => () => store.GetString(null!),
            "SetString" => () => store.SetString(null!, "v"),
            "HasKey" => () => store.HasKey(null!),
            "DeleteKey" => () => store.DeleteKey(null!),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        Assert.Equal("key", Assert.Throws<ArgumentNullException>(call).ParamName);
        // The refusal comes before any change, so a failed set leaves nothing to save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_writes_nothing()
    {
        using var capture = Log.Capture();
        using var store = PreferencesStore.InMemory();
        store.SetInt("k", 3);
        Assert.True(store.IsDirty);

        store.Save();

        Assert.Equal(3, store.GetInt("k"));
        // Save settles the changes although there is no file, so the store does not stay dirty for
        // good.
        Assert.False(store.IsDirty);
        Assert.Null(store.FilePath);
        Assert.False(store.IsReadOnly);
        Assert.Empty(capture.Entries);
    }
}
