/*
 * Damages stored records and content files at random and starts the game on each result inside
 * this process. Run draws every mutation from one seeded generator, passes the text to
 * StartOnRecord or StartOnContent, and counts the outcomes. Both helpers work in a temporary
 * folder of their own and turn exceptions into a failed result, so one bad try does not end the
 * run. Console logging is a global switch, turned off for the run and put back at the end.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Mutates the stored record (HARNESS_N times, default 500) and each content file (a tenth as often each) and
/// starts the game on every one, in this process: the game must never throw, a record it can read must come back
/// saved and readable, one it cannot read must be left exactly as it was, and a bad content file must still give a
/// game that reaches a match. Prints tries, failures and what was lost.
/// </summary>
public sealed class MutateHarness : IBenchmark
{
    public string Name => "harness-mutate";

    /// <summary>
    /// Each name is used twice, to read the embedded text and to name the damaged copy in the
    /// content folder, so it must match what the game asks for.
    /// </summary>
    private static readonly string[] ContentFiles = { "minigames.json", "bots.json", "skins_full.json", "skins_hair.json", "skins_hand.json", "skins_body.json", "audio.json", "build.json", "endgame_offer.json" };

    public void Run(TextWriter output)
    {
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            int tries = HarnessArgs.Tries(500);
            // Records and content files share this generator, so adding a file or another draw
            // changes every later mutation for the same seed.
            var rng = new Random(HarnessArgs.Seed);
            string baseRecord = BaseRecord();
            int recordFailures = 0, kept = 0, repaired = 0, contentFailures = 0, contentTries = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < tries; i++)
            {
                string text = Mutate(baseRecord, rng);
                var (ok, readable, problem) = StartOnRecord(text, i);
                if (!ok) { recordFailures++; output.WriteLine($"harness-mutate: record {i}: {problem}"); }
                else if (readable) repaired++;
                else kept++;
                // Content runs on every tenth try, starting with the first: 500 tries give 50
                // rounds over 9 files, or 450 starts.
                if (i % 10 == 0)
                {
                    foreach (var file in ContentFiles)
                    {
                        contentTries++;
                        // When no embedded text is found, "{}" is used, which has no members to
                        // replace or remove.
                        var embedded = ContentLoader.ReadEmbedded(file) ?? "{}";
                        var (cok, cproblem) = StartOnContent(file, Mutate(embedded, rng), i);
                        if (!cok) { contentFailures++; output.WriteLine($"harness-mutate: {file} try {i}: {cproblem}"); }
                    }
                }
            }
            output.WriteLine($"harness-mutate: {tries} records in {sw.Elapsed.TotalSeconds:F0} s: {recordFailures} failures, {repaired} read (repaired or whole), {kept} unreadable and kept untouched");
            output.WriteLine($"harness-mutate: {contentTries} content files: {contentFailures} failures");
        }
        finally { Log.Console = console; }
    }

    /// <summary>
    /// Gives the record plain values other than the defaults of a new game, so there is real
    /// progress to damage.
    /// </summary>
    private static string BaseRecord()
    {
        var save = GameSave.CreateNew(20000);
        save.isNew = false;
        save.gold = 1234;
        save.levelEnded = 17;
        save.levelPass = 11;
        save.username = "Harness";
        return PocketParty.Engine.Json.JsonFields.Serialize(save);
    }

    /// <summary>
    /// Each entry must itself be valid JSON, because Mutate parses it outside any try. Among them
    /// are 1e400, too large for a double, 99999999999, too large for an int, and 600.5, a fraction
    /// where a whole number may be expected.
    /// </summary>
    private static readonly string[] Junk = { "null", "true", "-1", "1e400", "600.5", "99999999999", "\"lots\"", "[]", "{}", "[1,{\"a\":null}]", "\"\\u0000\"", "-2147483648" };

    /// <summary>
    /// Picks one of six equal cases; the first two share a body, so a wrong kind of value comes up
    /// in 2 of 6 draws and each other damage in 1 of 6. Text that does not parse, or is not an
    /// object with members, comes back unchanged from the cases that edit members.
    /// </summary>
    internal static string Mutate(string text, Random rng)
    {
        switch (rng.Next(6))
        {
            case 0: // a member takes a value of another kind
            case 1:
            {
                JsonNode? node;
                try { node = JsonNode.Parse(text); } catch (JsonException) { return text; }
                if (node is not JsonObject obj || obj.Count == 0) return text;
                var keys = obj.Select(p => p.Key).ToList();
                // Makes one to three replacements, as the upper bound is exclusive. The same key
                // can be drawn twice, so fewer members may change.
                for (int k = rng.Next(1, 4); k > 0; k--)
                {
                    var key = keys[rng.Next(keys.Count)];
                    obj[key] = JsonNode.Parse(Junk[rng.Next(Junk.Length)]);
                }
                return obj.ToJsonString();
            }
            case 2: // torn
                // The cut is always shorter than the text and may be empty.
                return text[..rng.Next(text.Length)];
            case 3: // a flipped byte
            {
                var b = Encoding.UTF8.GetBytes(text);
                // Flips a single bit: bit 2 turns "1" (0x31) into "5" (0x35). A flip that breaks
                // the UTF-8 is decoded as a replacement character.
                if (b.Length > 0) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return Encoding.UTF8.GetString(b);
            }
            case 4: // a member gone
            {
                JsonNode? node;
                try { node = JsonNode.Parse(text); } catch (JsonException) { return text; }
                if (node is not JsonObject obj || obj.Count == 0) return text;
                obj.Remove(obj.ElementAt(rng.Next(obj.Count)).Key);
                return obj.ToJsonString();
            }
            default: // a huge text in a member
            {
                JsonNode? node;
                try { node = JsonNode.Parse(text); } catch (JsonException) { return text; }
                if (node is not JsonObject obj || obj.Count == 0) return text;
                obj[obj.ElementAt(rng.Next(obj.Count)).Key] = new string('x', rng.Next(1000, 200_000));
                return obj.ToJsonString();
            }
        }
    }

    /// <summary>
    /// Writes the record through one store and opens the file with a second, as a restart would.
    /// The readable flag reports whether the game loaded the record, and it decides which rule
    /// applies: a loaded one must parse after saving, any other must be unchanged.
    /// </summary>
    private static (bool ok, bool readable, string problem) StartOnRecord(string record, int seed)
    {
        using var dir = new HarnessDir();
        var path = Path.Combine(dir.Path, "settings.json");
        var seedStore = new KeyValueStore(path);
        seedStore.SetString(DataManager.SaveKey, record);
        seedStore.SetInt(DataManager.OrderKey, 1);
        seedStore.Save();
        try
        {
            using var world = new World(seed);
            var store = new KeyValueStore(path);
            if (!PocketPartyGame.Install(world, new GameOptions { Store = store, isRemoveAllAds = true, DataDirectory = dir.Path }, out var error))
                return (false, false, "the game did not start: " + error);
            world.Run(3f);
            var data = DataManager.Existing;
            world.Quit();
            store.Save();
            // A third store reads the file again, so the check sees what reached the disk and not
            // what the game's store holds in memory.
            var after = new KeyValueStore(path).GetString(DataManager.SaveKey);
            if (data != null && data.isLoaded)
            {
                // Checks syntax only; the values may differ from the damaged input.
                try { JsonDocument.Parse(after).Dispose(); }
                catch (JsonException e) { return (false, true, "the saved record does not parse: " + e.Message); }
                return (true, true, "");
            }
            return after == record ? (true, false, "") : (false, false, "an unreadable record was overwritten");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (false, false, "threw " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// The folder holds just the damaged file. Success means that a match exists in time, not
    /// merely that the start went through.
    /// </summary>
    private static (bool ok, string problem) StartOnContent(string file, string text, int seed)
    {
        using var dir = new HarnessDir();
        File.WriteAllText(Path.Combine(dir.Path, file), text);
        try
        {
            using var world = new World(seed);
            PocketParty.App.Autopilot.Autopilot.Install(world);
            if (!PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), isRemoveAllAds = true, ContentDirectory = dir.Path }, out var error))
                return (false, "the game did not start: " + error);
            // At most 1200 ticks of 1/60 second, so the 20 seconds are world time; the loop ends
            // as soon as a match appears.
            for (int f = 0; f < 60 * 20 && Form_Gameplay.ins?.minigameManager == null; f++) { world.Input.BeginFrame(); world.Tick(1f / 60f); }
            return Form_Gameplay.ins?.minigameManager != null ? (true, "") : (false, "no match within 20 s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (false, "threw " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// A folder with a random name for each try. Callers declare it before the world, so it is
    /// deleted after the world is disposed, and an IOException during that deletion does not fail
    /// the try.
    /// </summary>
    private sealed class HarnessDir : IDisposable
    {
        /// <summary>
        /// The property Path hides the class of that name here, hence the full System.IO.Path.
        /// </summary>
        public HarnessDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pp-mut-" + Guid.NewGuid().ToString("N")));
        public string Path { get; }
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
