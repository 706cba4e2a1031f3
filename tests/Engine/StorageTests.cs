/*
 * Exercises the storage layer against real files: KeyValueStore saving, reloading and setting
 * aside of bad files, DataDirectory choosing and probing a folder, and JsonFields turning objects
 * into text and back. Each test that touches the disk gets its own TempDir, and those that check
 * logging also open a TestWorld and look through its captured lines. What reached the disk is
 * mostly judged by opening a second store on the same path or by reading the file directly, since
 * the first store would answer from memory.
 */
using PocketParty.Engine.Json;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;

namespace PocketParty.Tests.Engine;

public class StorageTests
{
    [Fact]
    public void Values_survive_a_reopen_and_types_stay_apart()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var a = new KeyValueStore(path);
        a.SetString("name", "Bé Na");
        a.SetInt("gold", 250);
        a.SetFloat("volume", 0.75f);
        Assert.True(a.Save());

        // b has only the file to go by, so these reads show that Save wrote each value together
        // with its type.
        var b = new KeyValueStore(path);
        Assert.Equal("Bé Na", b.GetString("name"));
        Assert.Equal(250, b.GetInt("gold"));
        Assert.Equal(0.75f, b.GetFloat("volume"));
        Assert.Equal(7, b.GetInt("volume", 7)); // a float is not an int
        Assert.True(b.HasKey("gold"));
        b.DeleteKey("gold");
        Assert.False(b.HasKey("gold"));
    }

    [Fact]
    public void A_crash_while_writing_leaves_the_old_file()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        var a = new KeyValueStore(path);
        a.SetInt("gold", 1);
        a.Save();

        a.SetInt("gold", 2);
        // The hook receives the temp file's path after the data is written but before it replaces
        // settings.json. Save has to catch the exception and return false, leaving the real file
        // untouched.
        a.BeforeReplace = tmp =>
        {
            // The process dies here: half a file on disk, nothing renamed.
            File.WriteAllText(tmp, "{\"gold\": {\"in");
            throw new IOException("power cut");
        };
        Assert.False(a.Save());

        // a still holds 2 in memory, while the reopened store must see the 1 from the last good
        // save. The half-written temp file must be gone by then as well.
        var b = new KeyValueStore(path);
        Assert.Equal(1, b.GetInt("gold"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The cases fail at different levels: broken syntax, valid JSON with an array at the root, and
    /// an object whose entry is a bare number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"gold\": 5}")]
    public void An_unreadable_file_is_kept_aside_and_never_overwritten(string text)
    {
        using var dir = new TempDir();
        using var tw = new TestWorld();
        var path = dir.File("settings.json");
        File.WriteAllText(path, text);
        var s = new KeyValueStore(path);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedTo);
        Assert.Equal(text, File.ReadAllText(s.QuarantinedTo!));
        Assert.True(tw.Logged(LogLevel.Error, "Lỗi LoadSettings"));
        // Saving must still work after a bad load. The copy is read again afterwards to show that
        // the new settings.json did not touch it.
        s.SetInt("gold", 3);
        Assert.True(s.Save());
        Assert.Equal(text, File.ReadAllText(s.QuarantinedTo!));
    }

    [Fact]
    public void Bad_starts_in_the_same_second_keep_apart_copies_and_only_the_newest_few_are_kept()
    {
        using var dir = new TempDir();
        using var tw = new TestWorld();
        var path = dir.File("settings.json");
        for (int i = 0; i < KeyValueStore.MaxCorruptCopies + 3; i++)
        {
            // This overwrites the good file saved by the previous round, so every start in the
            // loop meets a broken one.
            File.WriteAllText(path, "{ broken " + i);
            var s = new KeyValueStore(path);
            Assert.NotNull(s.QuarantinedTo);
            // Checked inside the loop because later rounds prune old copies, and this path may be
            // gone by the end.
            Assert.Equal("{ broken " + i, File.ReadAllText(s.QuarantinedTo!));
            s.SetInt("gold", i);
            Assert.True(s.Save());   // saving goes on after every bad start
        }
        var copies = Directory.GetFiles(dir.Path, "settings.json.corrupt-*");
        Assert.InRange(copies.Length, 1, KeyValueStore.MaxCorruptCopies);
        // The loop's last index is MaxCorruptCopies + 2, so that text must be among the survivors:
        // pruning has to drop older copies, not the newest. With a limit of 5 there would be eight
        // starts, and "{ broken 7" must remain.
        Assert.Contains(copies, c => File.ReadAllText(c) == "{ broken " + (KeyValueStore.MaxCorruptCopies + 2));
    }

    [Fact]
    public void An_oversized_file_is_set_aside_unread()
    {
        using var dir = new TempDir();
        using var tw = new TestWorld();
        var path = dir.File("settings.json");
        // SetLength gives the file its size without any content being written, one byte over the
        // limit.
        using (var f = File.Create(path)) f.SetLength(KeyValueStore.MaxFileBytes + 1);
        var s = new KeyValueStore(path);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.LoadProblem);
        // An equal length shows the file was set aside whole, not cut down to the limit.
        Assert.Equal(KeyValueStore.MaxFileBytes + 1, new FileInfo(s.QuarantinedTo!).Length);
        s.SetInt("gold", 1);
        Assert.True(s.Save());
        Assert.True(new FileInfo(path).Length < 1024);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_and_a_later_success_starts_over()
    {
        using var dir = new TempDir();
        using var tw = new TestWorld();
        // A plain file where the folder should be: nothing can be written under it.
        System.IO.File.WriteAllText(dir.File("blocked"), "");
        string blocked = Path.Combine(dir.File("blocked"), "data");
        Assert.False(DataDirectory.IsWritable(blocked, out var reason));
        Assert.NotEqual("", reason);
        // Nothing has created "fine" yet, and GetFiles throws on a missing folder, so IsWritable
        // must create the folder as well as remove its probe file.
        Assert.True(DataDirectory.IsWritable(dir.File("fine"), out _));
        Assert.Empty(Directory.GetFiles(dir.File("fine")));   // the probe is gone

        var store = new KeyValueStore(Path.Combine(blocked, "settings.json"));
        var told = new List<string>();
        store.SaveFailed += told.Add;
        // Three failed saves in a row must raise one SaveFailed event and write one error line, so
        // a player is not told again on each attempt.
        for (int i = 0; i < 3; i++) { store.SetInt("n", i); Assert.False(store.Save()); }
        Assert.Single(told);
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Lỗi SaveSettings"));
        Assert.Equal(2, store.GetInt("n"));   // kept in memory

        // A read-only store also returns false from Save, but without raising the event. This is a
        // new store that has reported nothing yet, so a raise would bring the list to two.
        var quiet = new KeyValueStore(Path.Combine(blocked, "other.json")) { ReadOnly = true };
        quiet.SaveFailed += told.Add;
        quiet.SetInt("n", 1);
        Assert.False(quiet.Save());
        Assert.Single(told);
    }

    /// <summary>
    /// The fields are out of alphabetical order, so the expected text can only come from
    /// declaration order. Their non-zero initial values show whether a member missing from the JSON
    /// keeps its default.
    /// </summary>
    private sealed class Record
    {
        public int zeta = 1;
        public string alpha = "a";
        public List<int> middle = new() { 1 };
        public float last = 2.5f;
    }

    [Fact]
    public void Json_keeps_field_order_defaults_and_ignores_unknown_members()
    {
        var text = JsonFields.Serialize(new Record());
        Assert.Equal("{\"zeta\":1,\"alpha\":\"a\",\"middle\":[1],\"last\":2.5}", text);

        // Only alpha is given, so zeta and last must keep 1 and 2.5, and the nested object under
        // the unknown name must be skipped whole.
        Assert.True(JsonFields.TryDeserialize<Record>("{\"alpha\":\"b\",\"extra\":{\"x\":1}}", out var r, out _));
        Assert.Equal("b", r.alpha);
        Assert.Equal(1, r.zeta);
        Assert.Equal(2.5f, r.last);

        Assert.False(JsonFields.TryDeserialize<Record>("{\"zeta\":\"not a number\"", out _, out var err));
        Assert.False(string.IsNullOrEmpty(err));
    }

    [Fact]
    public void Data_directory_prefers_the_override_then_xdg()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataDirectory.Resolve("/tmp/x"));
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so the finally block puts it back; otherwise
        // later tests would resolve to /tmp/xdg.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/pocket-party", DataDirectory.Resolve());
            // Setting null removes the variable, which sends Resolve to its fallback under the
            // home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(".local/share/pocket-party", DataDirectory.Resolve());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
