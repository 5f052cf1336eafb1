/*
 * Covers the preference stores and the moments at which the runtime saves them. File tests set
 * values, call Save and open a second store on the same folder, so the values they assert come
 * from disk. Damage tests put a bad prefs.json in place first and expect the old content to
 * survive under Backups. The later tests drive an EngineRuntime through frames, pauses and quits,
 * with Recorder or WriteCounter around a store to see when it saves. Each test works in its own
 * folder, which Dispose removes.
 */
using System.Text.Json;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Storage;

[Collection(AllocationCounts.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a fresh name and no
    /// files are shared. The folder is only named here and not created, because several tests
    /// assert that it does not exist.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelvar-prefs-tests", Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Saved_values_are_read_by_a_later_store_with_their_kinds()
    {
        var first = new FilePreferenceStore(_folder);
        // The value is JSON itself, with quotes, a backslash and a letter outside ASCII, so it has
        // to be escaped inside the outer file and come back unchanged.
        first.SetString("Progress", "{\"a\":\"é\\n\"}");
        first.SetInt("Volume", -7);
        // Set and deleted before the save, so the key must leave no trace in the file.
        first.SetString("Gone", "x");
        first.DeleteKey("Gone");
        first.Save();

        var second = new FilePreferenceStore(_folder);
        Assert.Equal("{\"a\":\"é\\n\"}", second.GetString("Progress"));
        Assert.Equal(-7, second.GetInt("Volume"));
        Assert.False(second.HasKey("Gone"));
        // A key read as the other kind gives the default.
        Assert.Equal(3, second.GetInt("Progress", 3));
        Assert.Equal("d", second.GetString("Volume", "d"));
        // Save goes through a .tmp file that is then renamed, so none may be left after a good
        // save.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void A_store_that_was_never_changed_writes_nothing()
    {
        var store = new FilePreferenceStore(_folder);
        // Asking for a key is not a change, so the Save that follows has nothing to write and does
        // not even create the folder.
        Assert.False(store.HasKey("any"));
        store.Save();
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_last_good_file_as_the_store()
    {
        var store = new FilePreferenceStore(_folder);
        store.SetString("Progress", "good");
        store.Save();
        // The run died after writing part of the next temp file, before the rename.
        File.WriteAllText(PrefsFile + ".tmp", "{\"Progress\":\"newer but unfini");

        var reopened = new FilePreferenceStore(_folder);
        Assert.Equal("good", reopened.GetString("Progress"));
        // Opening the store removes the leftover, and the value comes from prefs.json, which the
        // broken save had not reached.
        Assert.False(File.Exists(PrefsFile + ".tmp"));

        // Goes through the same temp path again, to show that the interrupted run does not block
        // later saves.
        reopened.SetString("Progress", "better");
        reopened.Save();
        Assert.Equal("better", new FilePreferenceStore(_folder).GetString("Progress"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        // The text breaks off inside a string, so no part of it can be parsed as a document.
        const string garbage = "{\"Progress\": \"half";
        File.WriteAllText(PrefsFile, garbage);

        using var log = new LogCapture();
        var store = new FilePreferenceStore(_folder);
        Assert.False(store.HasKey("Progress"));
        Assert.False(File.Exists(PrefsFile));
        // The end of the backup's name varies, hence the wildcard. Assert.Single both requires
        // exactly one backup and returns its path.
        var backup = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "Backups"), "prefs.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(backup));
        Assert.Contains(log.Errors, e => e.Contains("corrupt") && e.Contains(backup));

        store.SetInt("Fresh", 1);
        store.Save();
        // The save has written a new prefs.json by now, and the copy set aside must not be touched
        // by it.
        Assert.Equal(garbage, File.ReadAllText(backup));
        Assert.Equal(1, new FilePreferenceStore(_folder).GetInt("Fresh"));
    }

    /// <summary>
    /// Each row is valid JSON that the store has no kind for. 12.5 is not whole, and 100000000000
    /// is a whole number beyond int.MaxValue, which is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrectLevelIndex\":3}")]
    [InlineData("[\"a\",1]")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("12.5")]
    [InlineData("100000000000")]
    public void A_value_that_is_neither_a_string_nor_an_int_is_dropped_only_after_the_file_is_kept(string value)
    {
        Directory.CreateDirectory(_folder);
        string original = $"{{\"Quelvar_Progress\": {value}, \"Volume\": 4}}";
        File.WriteAllText(PrefsFile, original);

        using var log = new LogCapture();
        var store = new FilePreferenceStore(_folder);
        Assert.False(store.HasKey("Quelvar_Progress"));
        // Only the unreadable key is dropped. The rest of the file parsed, so Volume keeps its 4,
        // where a corrupt file would leave the store empty.
        Assert.Equal(4, store.GetInt("Volume"));
        var backup = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "Backups"), "prefs.json.unreadable-value-*"));
        Assert.Equal(original, File.ReadAllText(backup));
        Assert.Contains(log.Errors, e => e.Contains("\"Quelvar_Progress\"") && e.Contains(backup));

        // Replaces the dropped value and saves, which is the moment the old text would be lost if
        // it had not been copied first.
        store.SetString("Quelvar_Progress", "{}");
        store.Save();
        Assert.Equal(original, File.ReadAllText(backup));
    }

    [Fact]
    public void A_file_larger_than_a_preferences_file_can_be_is_moved_aside_unread()
    {
        Directory.CreateDirectory(_folder);
        // SetLength gives a file one byte over the limit without writing its content. The braces
        // close it before the store has to move it.
        using (var file = File.Create(PrefsFile)) file.SetLength(FilePreferenceStore.MaxFileBytes + 1);

        using var log = new LogCapture();
        var store = new FilePreferenceStore(_folder);
        Assert.False(store.HasKey("Quelvar_Progress"));
        var backup = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "Backups"), "prefs.json.too-large-*"));
        // The same length as before: the file was moved whole and not cut to the limit.
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(backup).Length);
        Assert.Contains(log.Errors, e => e.Contains("more than") && e.Contains(backup));
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_on_the_next_save()
    {
        // Only the parent is made, because the next line needs the folder's own path to be free
        // for a file.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        // With a file at that path the folder cannot be created, so the save is bound to fail.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            using var log = new LogCapture();
            var store = new FilePreferenceStore(_folder);
            store.SetInt("Volume", 4);
            store.Save();
            Assert.Contains(log.Errors, e => e.Contains("Could not save preferences"));

            File.Delete(_folder);
            // Nothing has been set since the failure, so this writes only if the failed save left
            // the change marked as unsaved.
            store.Save();
            Assert.Equal(4, new FilePreferenceStore(_folder).GetInt("Volume"));
        }
        finally
        {
            // Dispose removes a folder but not a file, so the file has to go here if an assert
            // fails before the delete above.
            if (File.Exists(_folder)) File.Delete(_folder);
        }
    }

    [Fact]
    public void Text_set_from_characters_reads_writes_and_compares_as_the_same_string()
    {
        // Each store has a folder of its own, so the two files can be compared afterwards.
        var byString = new FilePreferenceStore(Path.Combine(_folder, "a"));
        var bySpan = new FilePreferenceStore(Path.Combine(_folder, "b"));
        const string progress = "{\"a\":\"\u00e9\\n\",\"b\":[1,2]}";
        byString.SetString("Progress", progress);
        // The span starts two characters into a longer string, so the store has to take just the
        // characters of the span: "xx" must not appear.
        bySpan.SetString("Progress", ("xx" + progress).AsSpan(2));
        Assert.Equal(progress, bySpan.GetString("Progress"));
        byString.Save();
        bySpan.Save();
        Assert.Equal(File.ReadAllText(Path.Combine(_folder, "a", "prefs.json")), File.ReadAllText(Path.Combine(_folder, "b", "prefs.json")));

        // The same text again, either way, is no change; other text is, and a shorter one leaves nothing behind.
        bySpan.SetString("Progress", progress.AsSpan());
        bySpan.SetString("Progress", progress);
        Assert.False(bySpan.HasUnsavedChanges);
        bySpan.SetString("Progress", "{}".AsSpan());
        Assert.True(bySpan.HasUnsavedChanges);
        Assert.Equal("{}", bySpan.GetString("Progress"));
        // The key changes from text to number, and the text set before must not come through in
        // the value or in the file.
        bySpan.SetInt("Progress", 3);
        Assert.Equal(3, bySpan.GetInt("Progress"));
        bySpan.Save();
        Assert.Equal(3, new FilePreferenceStore(Path.Combine(_folder, "b")).GetInt("Progress"));

        var memory = new MemoryPreferenceStore();
        memory.SetString("k", "abc".AsSpan());
        Assert.Equal("abc", memory.GetString("k"));
        // There is no file here, but Save still clears the unsaved mark. Setting the same text
        // afterwards, now as a string, must not raise it again.
        memory.Save();
        memory.SetString("k", "abc");
        Assert.False(memory.HasUnsavedChanges);
    }

    [Fact]
    public void Text_set_again_and_again_from_characters_allocates_nothing_even_as_it_grows_a_little()
    {
        var store = new MemoryPreferenceStore();
        // An array, so the text can be altered in place without allocating. Its 6000 characters
        // are more than the longest slice taken below.
        var text = new string('x', 6000).ToCharArray();
        // The first set lies outside the measured stretch and may allocate its buffer.
        store.SetString("Progress", text.AsSpan(0, 5000));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The length goes from 4950 to 4950 + 2 * 99 = 5148. It passes the first 5000 from i = 26
        // on, so the buffer needs at least 148 characters to spare.
        for (int i = 0; i < 100; i++)
        {
            // A changed character makes each text differ from the one before, so the store cannot
            // get by on finding them equal.
            text[i] = 'y';
            // A save grows by a digit now and then (a coin count passing 99): no new buffer for that.
            store.SetString("Progress", text.AsSpan(0, 4950 + 2 * i));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new string(text, 0, 5148), store.GetString("Progress"));
    }

    /// <summary>The file as a store wrote it through a stream: one object, keys in ordinal order, indented.</summary>
    private static byte[] ExpectedFile(params (string Key, object Value)[] entries)
    {
        using var memory = new MemoryStream();
        // Utf8JsonWriter keeps output in a buffer until it is flushed, which disposing does, so
        // this block has to end before ToArray. The relaxed encoder leaves é, < and & as they are.
        using (var writer = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            // Ordinal order puts capitals before small letters: A_first, Quelvar_Progress,
            // a_lower, b_volume.
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return memory.ToArray();
    }

    [Fact]
    public void Saves_one_after_another_write_the_file_byte_for_byte_as_a_stream_writer_would()
    {
        var store = new FilePreferenceStore(_folder);
        // Holds é, < and &, which the default encoder of System.Text.Json would escape, so a store
        // using another encoder would fail the byte comparison.
        const string progress = "{\"Wallets\":[{\"Count\":12}],\"Name\":\"\u00e9t\u00e9 <b> & \\\" \\n\"}";
        store.SetString("Quelvar_Progress", progress.AsSpan());
        store.SetInt("b_volume", 7);
        store.SetString("A_first", "x");
        store.SetString("a_lower", "y");
        store.Save();
        Assert.Equal(ExpectedFile(("Quelvar_Progress", progress), ("b_volume", 7), ("A_first", "x"), ("a_lower", "y")), File.ReadAllBytes(PrefsFile));

        // Shorter this time, a key gone: nothing of the longer text is left in the file.
        store.SetString("Quelvar_Progress", "{}".AsSpan());
        store.DeleteKey("A_first");
        store.Save();
        Assert.Equal(ExpectedFile(("Quelvar_Progress", "{}"), ("b_volume", 7), ("a_lower", "y")), File.ReadAllBytes(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// Keeps values in memory and notes sets and saves in one list, so their order relative to each
    /// other can be asserted.
    /// </summary>
    private sealed class Recorder : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public readonly List<string> Calls = new();
        public bool HasKey(string key) => _inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Calls.Add("set " + key); _inner.SetString(key, value); }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Calls.Add("set " + key); _inner.SetInt(key, value); }
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        /// <summary>
        /// Only noted and not passed on. The inner store holds the values without it.
        /// </summary>
        public void Save() => Calls.Add("save");
    }

    /// <summary>
    /// Changes a preference inside each callback. A save made before the callback would miss that
    /// change.
    /// </summary>
    private sealed class Writer : Component
    {
        protected internal override void OnApplicationPause(bool paused) => PlayerPrefs.SetString("paused", paused.ToString());
        protected internal override void OnApplicationQuit() => PlayerPrefs.SetInt("quit", 1);
    }

    [Fact]
    public void The_runtime_saves_after_the_pause_and_quit_callbacks()
    {
        var store = new Recorder();
        using var host = new HeadlessHost(preferences: store);
        new GameObject("w").AddComponent<Writer>();
        host.Step();

        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        host.Runtime.NotifyQuit();

        Assert.Same(store, host.Runtime.Preferences);
        Assert.Equal("False", PlayerPrefs.GetString("paused"));
        // Pausing gives a set and then a save, resuming a set with no save, and quitting a set and
        // then a save. The value "False" read above is the one from resuming.
        Assert.Equal(new[] { "set paused", "save", "set paused", "set quit", "save" }, store.Calls);
    }

    [Fact]
    public void Changes_reach_the_file_within_a_couple_of_seconds_without_a_pause_or_quit()
    {
        using var host = new HeadlessHost(preferences: new FilePreferenceStore(_folder));
        PlayerPrefs.SetInt("Coins", 7);
        // Half an interval is too early for the periodic write. The full one added below brings
        // the total to one and a half, which is past it.
        host.StepSeconds((float)EngineRuntime.PreferencesWriteInterval / 2);
        Assert.False(File.Exists(PrefsFile));

        host.StepSeconds((float)EngineRuntime.PreferencesWriteInterval);
        // As a later start would read it after the process was killed.
        Assert.Equal(7, new FilePreferenceStore(_folder).GetInt("Coins"));
    }

    [Fact]
    public void A_change_after_a_quiet_spell_reaches_the_file_at_once_and_steady_changes_every_couple_of_seconds()
    {
        var store = new WriteCounter(new FilePreferenceStore(_folder));
        using var host = new HeadlessHost(preferences: store);
        // Lets more than an interval go by without changes, so the next change does not have to
        // wait.
        host.StepSeconds((float)EngineRuntime.PreferencesWriteInterval * 2);

        PlayerPrefs.SetInt("Coins", 7);
        // Two frames are far less than the interval, so the value can be on disk only if the write
        // came at once.
        host.Step(2);
        Assert.Equal(7, new FilePreferenceStore(_folder).GetInt("Coins"));

        // Forgets the write just checked, so only those of the steady stretch are counted.
        store.Writes = 0;
        // Sixty steps of 0.1 seconds make six seconds, and Coins climbs from 8 to 67.
        for (int i = 0; i < 60; i++)
        {
            PlayerPrefs.SetInt("Coins", 8 + i);
            host.StepSeconds(0.1f);
        }
        // Six seconds of changes: a write about every two seconds, and the file never more than that behind.
        Assert.InRange(store.Writes, 2, 4);
        // Coins rises by one every 0.1 seconds, so 21 behind the final 67 means 2.1 seconds: the
        // two allowed and a step to spare.
        Assert.InRange(new FilePreferenceStore(_folder).GetInt("Coins"), 67 - 21, 67);
    }

    private sealed class WriteCounter(FilePreferenceStore inner) : IPreferenceStore
    {
        public int Writes;
        public bool HasKey(string key) => inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public bool HasUnsavedChanges => inner.HasUnsavedChanges;
        public void Save()
        {
            // A Save with nothing to write is not counted. The question has to come before
            // inner.Save, which clears the mark.
            if (inner.HasUnsavedChanges) Writes++;
            inner.Save();
        }
    }

    [Fact]
    public void A_run_that_never_touches_its_preferences_makes_no_store_when_the_periodic_write_comes_round()
    {
        // No store is passed in, only a data folder, so the runtime would have to make the default
        // one itself.
        using var runtime = new EngineRuntime(new EngineOptions { DataPath = _folder, Clock = new VirtualClock() });
        // Frames up to just short of the write interval, then the one that crosses it.
        for (int i = 0; i < 100; i++) runtime.RunFrame(EngineRuntime.PreferencesWriteInterval / 101);
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrame(EngineRuntime.PreferencesWriteInterval / 10);
        runtime.RunFrame(EngineRuntime.PreferencesWriteInterval / 101);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void The_default_store_is_a_file_in_the_data_folder_made_on_demand()
    {
        // The runtime is disposed at the end of this block, before the file is read.
        using (var runtime = new EngineRuntime(new EngineOptions { DataPath = _folder }))
        {
            // A pause and a quit both save, but with no preference ever touched there is no store
            // and so no folder.
            runtime.SetApplicationPaused(true);
            runtime.NotifyQuit();
            Assert.False(Directory.Exists(_folder));

            // The first use of PlayerPrefs makes the store, and the quit that follows writes its
            // file.
            PlayerPrefs.SetInt("Volume", 2);
            runtime.NotifyQuit();
        }
        // Read with JsonDocument and not through a store, which shows that the file is plain JSON
        // with the int as a number under its key.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(2, doc.RootElement.GetProperty("Volume").GetInt32());
    }
}
