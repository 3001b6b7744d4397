/*
 * Checks the settings store that keeps its values in a JSON file: what the getters return, how
 * exactly values survive reopening, and what happens with corrupt files and failing writes. Most
 * tests change one store and then open a second one on the same path, so a value counts as saved
 * only if it can be read back from disk. No test calls Save; each change has to be on disk when
 * the setter returns. The shared log sink shows which problems were reported, and how often.
 */
using System.Text.Json;
using Pelvrin.Platform;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Storage;

namespace Pelvrin.Tests.Platform.Storage;

public class FileSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public FileSettingsTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("settings.json");

    /// <summary>
    /// Each call loads the file anew, so a second Open serves as a restart of the program. All
    /// stores made here report to the same sink.
    /// </summary>
    private FileSettings Open(string? path = null) => FileSettings.Open(path ?? StorePath, _log);

    // ----- semantics, the same for the file store and the in-memory one -----

    private const string Tricky = "Ünïcødé \"quoted\" \\back\\slash / new\nline\ttab \u0001 \U0001F382 </script>";

    /// <summary>
    /// Each row holds a name, the changes to make, what to read afterwards and the expected result.
    /// A key holds one value of one type: after SetFloat and then SetString on "k", GetFloat gives
    /// its default of -1. Several reads are joined in a tuple, which compares item by item.
    /// </summary>
    public static TheoryData<string, Action<IStoredSettings>, Func<IStoredSettings, object>, object> Semantics => new()
    {
        { "absent int", _ => { }, s => s.GetInt("k", 7), 7 },
        { "absent float", _ => { }, s => s.GetFloat("k", 1.5f), 1.5f },
        { "absent text", _ => { }, s => s.GetString("k", "d"), "d" },
        { "int read as float", s => s.SetInt("k", 3), s => s.GetFloat("k", -1f), -1f },
        { "int read as text", s => s.SetInt("k", 3), s => s.GetString("k", "d"), "d" },
        { "text read as int", s => s.SetString("k", "3"), s => s.GetInt("k", -1), -1 },
        { "float read as int", s => s.SetFloat("k", 3f), s => s.GetInt("k", -1), -1 },
        { "float replaced by text", s => { s.SetFloat("k", 2f); s.SetString("k", "two"); }, s => (s.GetString("k"), s.GetFloat("k", -1f)), ("two", -1f) },
        { "int replaced by float", s => { s.SetInt("k", 2); s.SetFloat("k", 2.5f); }, s => (s.GetFloat("k"), s.GetInt("k", -1)), (2.5f, -1) },
        { "int extremes", s => { s.SetInt("lo", int.MinValue); s.SetInt("hi", int.MaxValue); }, s => (s.GetInt("lo"), s.GetInt("hi")), (int.MinValue, int.MaxValue) },
        { "unicode and quotes in text", s => s.SetString("k", Tricky), s => s.GetString("k"), Tricky },
        { "unicode and quotes in key", s => s.SetInt(Tricky, 5), s => s.GetInt(Tricky), 5 },
        { "empty key and text", s => s.SetString("", ""), s => (s.HasKey(""), s.GetString("", "d")), (true, "") },
        { "null text stored as empty", s => s.SetString("k", null!), s => (s.HasKey("k"), s.GetString("k", "d")), (true, "") },
        { "keys are case sensitive", s => s.SetInt("Key", 1), s => (s.GetInt("Key"), s.HasKey("key")), (1, false) },
        { "deleted key", s => { s.SetInt("k", 1); s.SetInt("j", 2); s.DeleteKey("k"); }, s => (s.HasKey("k"), s.GetInt("k", -1), s.GetInt("j")), (false, -1, 2) },
        { "delete all", s => { s.SetInt("k", 1); s.SetString("t", "x"); s.DeleteAll(); }, s => (s.HasKey("k"), s.HasKey("t")), (false, false) },
        { "NaN beside other keys", s => { s.SetFloat("nan", float.NaN); s.SetInt("i", 4); s.SetString("t", "x"); }, s => (float.IsNaN(s.GetFloat("nan")), s.GetInt("i"), s.GetString("t")), (true, 4, "x") },
    };

    [Theory]
    [MemberData(nameof(Semantics))]
    public void Settings_behave_the_same_in_memory_on_file_and_after_reopening(string name, Action<IStoredSettings> act, Func<IStoredSettings, object> read, object expected)
    {
        // The in-memory store runs first and needs no disk, so a failure here points at the rules
        // themselves and not at the file format.
        var memory = new MemorySettings();
        act(memory);
        // Both sides are boxed, and Equals then demands the same type as well as the same value: a
        // row that reads a float must expect 7f, not 7.
        Assert.True(Equals(expected, read(memory)), $"{name}: in memory");

        var store = Open();
        act(store);
        Assert.True(Equals(expected, read(store)), $"{name}: file store");
        // The first store is neither closed nor saved before this, so its setters must have
        // written everything already.
        Assert.True(Equals(expected, read(Open())), $"{name}: reopened from disk");
        Assert.Empty(_lines.Errors);
        // Rows that change nothing need not have created a file.
        if (File.Exists(StorePath)) JsonDocument.Parse(File.ReadAllBytes(StorePath)).Dispose(); // still plain JSON
    }

    /// <summary>
    /// Values at the edges of the format: negative zero, the smallest subnormals, the largest
    /// finite values and those JSON numbers cannot express. 16777217f is already rounded to
    /// 16777216 by the compiler, as a float holds whole numbers exactly only up to 2^24.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1.17549435E-38f,
        3.4028233E+38f, 1e-45f * 3, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        Open().SetFloat("f", value);
        // The default is not among the tested values, so a lost key cannot pass for a stored one.
        float back = Open().GetFloat("f", 12345f);
        // NaN has many bit patterns, so it only has to come back as some NaN. All others are
        // compared by bits, because -0f == 0f would hide a lost sign.
        if (float.IsNaN(value)) Assert.True(float.IsNaN(back));
        else Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Random_float_bit_patterns_round_trip_through_one_file()
    {
        // The fixed seed gives the same 500 values in every run on the same runtime, so a failure
        // can be repeated.
        var random = new Random(20240601);
        var values = new float[500];
        var store = Open();
        for (int i = 0; i < values.Length; i++)
        {
            // Next() yields a non-negative number, which leaves the sign bit clear; the second
            // draw, 0 or 1 shifted by 31, sets it half of the time. NaN patterns are drawn again,
            // since the comparison below is by bits.
            do values[i] = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            while (float.IsNaN(values[i]));
            store.SetFloat("f" + i, values[i]);
        }
        var back = Open();
        for (int i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i)));
    }

    [Fact]
    public void A_missing_folder_is_created_on_the_first_write_not_on_open()
    {
        string path = _dir.File("a", "b", "settings.json");
        var store = Open(path);
        // Checking the topmost missing folder shows that Open created none of the levels.
        Assert.False(Directory.Exists(_dir.File("a")));
        store.SetInt("k", 9);
        Assert.Equal(9, Open(path).GetInt("k"));
        Assert.False(File.Exists(store.TempPath));
    }

    // ----- corrupt files -----

    [Theory]
    [InlineData("not json", "{ this is not json")]
    [InlineData("empty file", "")]
    [InlineData("cut off", "{\"int\":{\"a\":1},\"te")]
    [InlineData("array at the top", "[1, 2, 3]")]
    [InlineData("text where an int belongs", "{\"int\":{\"a\":\"one\"}}")]
    [InlineData("fraction where an int belongs", "{\"int\":{\"a\":1.5}}")]
    [InlineData("null text", "{\"text\":{\"a\":null}}")]
    [InlineData("bad float word", "{\"float\":{\"a\":\"lots\"}}")]
    [InlineData("section is not an object", "{\"int\":[1]}")]
    [InlineData("unknown section", "{\"bool\":{\"a\":true}}")]
    [InlineData("two documents", "{}{}")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_empty(string name, string content)
    {
        File.WriteAllText(StorePath, content);
        var store = Open();

        // A corrupt file is dropped whole. The "cut off" case contains a complete "a" with the
        // value 1, and even that must not be loaded.
        Assert.False(store.HasKey("a"), name);
        Assert.False(File.Exists(StorePath), name);
        Assert.Equal(content, File.ReadAllText(StorePath + ".corrupt"));
        var error = Assert.Single(_lines.Errors);
        Assert.Contains(StorePath, error);
        Assert.Contains(StorePath + ".corrupt", error);

        // The path is free after the move, so the same store can write a new file there without
        // being reopened.
        store.SetInt("b", 2);
        Assert.Equal(2, Open().GetInt("b"));
    }

    [Fact]
    public void Earlier_corrupt_copies_are_never_overwritten()
    {
        string[] contents = ["first bad", "second bad", "third bad"];
        foreach (var content in contents)
        {
            // Every Open moves the bad file away, so the next round writes to a free path. The
            // copies are named .corrupt, .corrupt.1 and .corrupt.2 in order of arrival.
            File.WriteAllText(StorePath, content);
            Open();
        }
        Assert.Equal("first bad", File.ReadAllText(StorePath + ".corrupt"));
        Assert.Equal("second bad", File.ReadAllText(StorePath + ".corrupt.1"));
        Assert.Equal("third bad", File.ReadAllText(StorePath + ".corrupt.2"));
        Assert.Contains(StorePath + ".corrupt.2", _lines.Errors.Last());
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_comments_still_loads()
    {
        File.WriteAllText(StorePath, "// by hand\n{\"int\":{\"a\":1},\"float\":{\"f\":\"-Infinity\"},\"text\":{\"t\":\"\\u00fc\"}}", new System.Text.UTF8Encoding(true));
        var store = Open();
        Assert.Equal((1, float.NegativeInfinity, "ü"), (store.GetInt("a"), store.GetFloat("f"), store.GetString("t")));
        Assert.Empty(_lines.Errors);
    }

    /// <summary>
    /// Adds 1 to "frames" on each Update. A missing key reads as 0, so the stored number equals the
    /// number of updates.
    /// </summary>
    private sealed class Counter : Component
    {
        public IStoredSettings Settings = null!;
        protected internal override void Update() => Settings.SetInt("frames", Settings.GetInt("frames") + 1);
    }

    [Fact]
    public void An_engine_with_a_store_that_was_corrupt_still_runs_frames()
    {
        File.WriteAllBytes(StorePath, [0xFF, 0x00, 0x7B, 0x22]);
        var store = Open();
        // The host is given the store that has already recovered, along with the log that store
        // reports to.
        var host = new HeadlessHost(new EngineServices { Settings = store, Log = _log });
        host.Engine.AddScene(new SceneDefinition("s", (scene, _) =>
            scene.AddRoot(new GameObject("c")).AddComponent(new Counter { Settings = host.Engine.Settings })));
        host.Engine.LoadSceneNow(0);

        host.Step(10);

        // Ten steps give ten updates, each written through the store; the count is read back from
        // disk.
        Assert.Equal(10, Open().GetInt("frames"));
        Assert.Empty(host.LogSink.Errors);
        Assert.Single(_lines.Errors); // the corrupt file, before the host joined
    }

    // ----- failing writes -----

    public enum Blocker { ParentIsAFile, StorePathIsAFolder }

    [Theory]
    [InlineData(Blocker.ParentIsAFile)]
    [InlineData(Blocker.StorePathIsAFolder)]
    public void An_unwritable_place_logs_once_keeps_values_in_memory_and_recovers(Blocker blocker)
    {
        string blockerPath = _dir.File("blocker");
        string path;
        if (blocker == Blocker.ParentIsAFile)
        {
            // A regular file takes the place of a parent folder, so the folders for the store
            // cannot be created.
            File.WriteAllText(blockerPath, "a file, not a folder");
            path = Path.Combine(blockerPath, "sub", "settings.json");
        }
        else
        {
            // Here the parent is fine, but a folder that is not empty occupies the path of the
            // store file itself.
            Directory.CreateDirectory(Path.Combine(blockerPath, "occupied"));
            path = blockerPath;
        }
        var store = Open(path);
        var reasons = new List<string>();
        store.WriteFailed += reasons.Add;

        store.SetInt("a", 1);
        store.SetFloat("b", 2.5f);
        store.SetString("c", "three");
        store.SetInt("a", 1);

        Assert.Equal((1, 2.5f, "three"), (store.GetInt("a"), store.GetFloat("b"), store.GetString("c")));
        Assert.True(store.WriteFailing);
        // Four changes failed, yet the event and the error log each report it once, for the whole
        // run of failures.
        var reason = Assert.Single(reasons);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        var error = Assert.Single(_lines.Errors);
        Assert.Contains(store.Path, error);

        // Clear the way: the next write stores everything kept so far and says so.
        if (blocker == Blocker.ParentIsAFile) File.Delete(blockerPath);
        else Directory.Delete(blockerPath, recursive: true);
        // Sets the value "a" already has. The store must still write, because earlier changes have
        // not reached the disk; skipping equal values would leave it failing.
        store.SetInt("a", 1);

        Assert.False(store.WriteFailing);
        Assert.Single(_lines.Errors);
        Assert.Contains(_lines.Infos, l => l.Contains("again"));
        // The reopened store has all three values, though only "a" was set after the way was
        // cleared.
        var back = Open(path);
        Assert.Equal((1, 2.5f, "three"), (back.GetInt("a"), back.GetFloat("b"), back.GetString("c")));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_untouched()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("t", "old");
        byte[] before = File.ReadAllBytes(StorePath);
        Directory.CreateDirectory(store.TempPath); // the temporary file cannot be created

        store.SetInt("a", 2);
        store.DeleteKey("t");

        // The bytes are compared, not just the values, so even a rewrite with other formatting
        // would be noticed.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal((2, false), (store.GetInt("a"), store.HasKey("t")));
        // Memory and disk differ now: the running store has a = 2 and no "t", while a reopened one
        // still sees 1 and "old".
        Assert.Equal((1, "old"), (Open().GetInt("a"), Open().GetString("t")));
        Assert.Single(_lines.Errors);
    }

    [Fact]
    public void Writes_leave_no_temporary_file_behind()
    {
        var store = Open();
        for (int i = 0; i < 20; i++) store.SetInt("k", i);
        // Lists the whole folder, so a leftover under any name fails the test, not only one at
        // TempPath.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).ToArray());
    }
}
