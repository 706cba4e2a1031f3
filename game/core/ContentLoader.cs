/*
 * Turns the set of JSON content files into one GameContent. TryLoad picks a text for each file,
 * letting CheckFile judge a replacement on its own before it is accepted, and passes that choice
 * as a reader to TryLoadFrom. TryLoadFrom parses every file, runs the checks that span two files
 * and only then builds the result. Both go through ParseText, which applies the size limits,
 * deserializes and calls the file's validator. Failures travel as ContentException and come out as
 * a message string. Validators also replace some nulls with empty values, so later code can use
 * those members directly.
 */
using System.Text.Json;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Reads the authored content. The files are embedded in the game assembly (game/content/*.json); a
/// content folder given by the host may replace any of them. A replacement that cannot be used is
/// reported with its path and the embedded file is used instead; an embedded file that cannot be used
/// stops the boot with one message naming it.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// These names serve as the embedded resource name after "content/", the file name in the
    /// host's folder, the case label in CheckFile and the name shown in errors.
    /// </summary>
    public const string Minigames = "minigames.json";
    public const string Bots = "bots.json";
    public const string SkinsFull = "skins_full.json";
    public const string SkinsHair = "skins_hair.json";
    public const string SkinsHand = "skins_hand.json";
    public const string SkinsBody = "skins_body.json";
    public const string Audio = "audio.json";
    public const string Build = "build.json";
    public const string EndGameOffer = "endgame_offer.json";

    /// <summary>
    /// Being listed here does not load a file. A new one also needs a Parse call in TryLoadFrom and
    /// a case in CheckFile, which otherwise turns its replacement away as "not a content file".
    /// </summary>
    public static readonly string[] Files = { Minigames, Bots, SkinsFull, SkinsHair, SkinsHand, SkinsBody, Audio, Build, EndGameOffer };

    /// <summary>The embedded text of a content file, or null when the build has none.</summary>
    public static string? ReadEmbedded(string file)
    {
        var asm = typeof(ContentLoader).Assembly;
        // Needs the resource to be embedded under exactly this name, with a forward slash. A
        // missing resource gives a null stream, and the null returned for it becomes "the file is
        // missing" in Parse.
        using var s = asm.GetManifestResourceStream("content/" + file);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Loads the content; false with a one-line reason naming the file when the boot cannot go on.</summary>
    public static bool TryLoad(string? overrideDir, out GameContent content, out string error)
    {
        // Captured and set by Read below once any replacement is accepted. It decides afterwards
        // whether playability is checked and whether a second attempt with embedded files makes
        // sense.
        bool usedOverride = false;
        string? Read(string file)
        {
            if (!string.IsNullOrWhiteSpace(overrideDir))
            {
                var path = Path.Combine(overrideDir, file);
                if (File.Exists(path))
                {
                    string? text = null;
                    // A read failure leaves text null, so control drops through to the embedded
                    // file instead of ending the load.
                    try { text = File.ReadAllText(path); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"Lỗi LoadContent: {path}: {e.Message}; using the built-in file");
                    }
                    if (text != null)
                    {
                        // Checking the file alone first means a bad replacement costs only itself.
                        // Conflicts between files can't show here; they surface in TryLoadFrom,
                        // where the whole set is given up.
                        var problem = CheckFile(file, text);
                        if (problem == null) { usedOverride = true; return text; }
                        Log.Error($"Lỗi LoadContent: {path}: {problem}; using the built-in file");
                    }
                }
            }
            return ReadEmbedded(file);
        }

        if (TryLoadFrom(Read, out content, out error))
        {
            // The embedded set is loaded a second time to have entries to fall back on. If that
            // load fails, the playability step is skipped and the content already built is still
            // returned.
            if (usedOverride && TryLoadFrom(ReadEmbedded, out var builtIn, out _)) KeepMinigamesPlayable(content, builtIn);
            return true;
        }
        // With no replacement in use the failure came from the embedded files, and reading them
        // again would only repeat it.
        if (!usedOverride) return false;
        Log.Error($"Lỗi LoadContent: {error}; using the built-in content");
        // Replacements that pass alone can still clash: a skins_full.json with idColor 5 fits six
        // colours, but not a bots.json with four. All replacements are then dropped, including
        // those that caused no problem.
        return TryLoadFrom(ReadEmbedded, out content, out error);
    }

    /// <summary>
    /// A replaced minigame list can pass every check and still not be playable: a map id the build has no map for, a
    /// rank without maps. Such a minigame takes the build's own entry again (one error each), so the game always
    /// reaches a playable match.
    /// </summary>
    internal static void KeepMinigamesPlayable(GameContent content, GameContent builtIn)
    {
        var defs = content.arrayDatasMinigame;
        // ValidateMinigames has made entry i the minigame with value i in both arrays, so the same
        // index names the same minigame.
        for (int i = 0; i < defs.Length && i < builtIn.arrayDatasMinigame.Length; i++)
        {
            var def = defs[i];
            // Only minigames that are offered need maps. Entries up to Quorvel or absent from the
            // available list are left as they are, even without ranks.
            if (def == null || def.minigame <= Minigame.Quorvel || Array.IndexOf(content.listDatasMinigame_Available, def.minigame) < 0) continue;
            string? problem = null;
            for (int r = 0; r < def.rankMinigames.Length && problem == null; r++)
            {
                var rank = def.rankMinigames[r];
                // Only an empty prefab_Maps counts as having no maps; an empty prefab_Maps_IOS
                // passes. Ids from both lists are looked up whatever the platform, and the first
                // problem found ends the search.
                if (rank.prefab_Maps.Length == 0) problem = $"rank {r + 1} has no maps";
                foreach (var id in rank.prefab_Maps.Concat(rank.prefab_Maps_IOS))
                    if (problem == null && MapLibrary.ReadEmbedded(id) == null) problem = $"its map '{id}' is not in the build";
            }
            if (problem == null) continue;
            Log.Error($"Lỗi LoadContent: {Minigames}: {def.minigame} cannot be played ({problem}); using the build's entry for it");
            // Changes the array inside content in place and swaps the whole entry, so one bad map
            // in one rank also discards that replacement's other ranks.
            defs[i] = builtIn.arrayDatasMinigame[i];
        }
    }

    /// <summary>Builds the content from a reader of file texts (null = file missing).</summary>
    public static bool TryLoadFrom(Func<string, string?> read, out GameContent content, out string error)
    {
        // Gives the out parameter a non-null value on failure too, so callers must go by the
        // returned bool. The real content is assigned only after every check has passed.
        content = new GameContent();
        error = "";
        try
        {
            // Files are read in this order and the first failure throws, so one error is reported
            // even when several files are bad.
            var m = Parse<MinigamesFile>(read, Minigames, ValidateMinigames);
            var b = Parse<BotsFile>(read, Bots, ValidateBots);
            // The kind is compared exactly in ValidateSkins: "Hair" and "hand" must appear in each
            // keyID, "Body" demands at least one skin, and "Set" adds no rule.
            var full = Parse<SkinsFile>(read, SkinsFull, f => ValidateSkins(f, "Set"));
            var hair = Parse<SkinsFile>(read, SkinsHair, f => ValidateSkins(f, "Hair"));
            var hand = Parse<SkinsFile>(read, SkinsHand, f => ValidateSkins(f, "hand"));
            var body = Parse<SkinsFile>(read, SkinsBody, f => ValidateSkins(f, "Body"));
            // Audio has no validator: whatever deserializes to a non-null value is accepted.
            var a = Parse<AudioFile>(read, Audio, _ => null);
            var sw = Parse<BuildSwitches>(read, Build, ValidateSwitches);
            var offer = Parse<EndGameOfferFile>(read, EndGameOffer, ValidateEndGameOffer);

            for (int i = 0; i < full.skins.Length; i++)
            {
                // DataManager.LoadListCharSkin uses idColor as an index into an array with one
                // list per colour, so a value outside it would throw there. With 6 colours, 0 to 5
                // pass.
                int c = full.skins[i].idColor;
                if (c < 0 || c >= b.listColorsChar.Length)
                    throw new ContentException(SkinsFull, $"skin '{full.skins[i].keyID}' has idColor {c}, but {Bots} has {b.listColorsChar.Length} colours");
            }

            // ValidateEndGameOffer sees only the spelling of the keys. Whether such a skin exists
            // can be told only here, with the hair and hand files loaded.
            foreach (var key in offer.datasSkin)
                if (Array.FindIndex(hair.skins, s => s.keyID == key) < 0 && Array.FindIndex(hand.skins, s => s.keyID == key) < 0)
                    throw new ContentException(EndGameOffer, $"datasSkin holds '{key}', which is neither in {SkinsHair} nor in {SkinsHand}");

            content = new GameContent
            {
                arrayDatasMinigame = m.arrayDatasMinigame,
                listDatasMinigame_Available = m.listDatasMinigame_Available,
                listMinigamesRandom = m.listMinigamesRandom,
                listUsernames = b.listUsernames,
                listColorsChar = b.listColorsChar,
                arrayDataSkin_Full = full.skins,
                arrayDataSkin_Hair = hair.skins,
                arrayDataSkin_Hand = hand.skins,
                arrayDataSkin_Body = body.skins,
                dataMusic = a.dataMusic,
                dataMusic_Gameplay = a.dataMusic_Gameplay,
                dataMusic_WinAll = a.dataMusic_WinAll,
                sound_Click = a.sound_Click,
                switches = sw,
                datasSkin_EndGame = offer.datasSkin,
                skin_EndGame = offer.skin,
            };
            return true;
        }
        catch (ContentException e)
        {
            error = $"content/{e.File}: {e.Message}";
            return false;
        }
    }

    /// <summary>The problem with one file's text, or null when it is usable on its own.</summary>
    public static string? CheckFile(string file, string text)
    {
        try
        {
            // The validators must match those in TryLoadFrom. If this check were looser, a
            // replacement could pass here, fail there and take every other replacement down with
            // it.
            switch (file)
            {
                case Minigames: ParseText<MinigamesFile>(text, file, ValidateMinigames); break;
                case Bots: ParseText<BotsFile>(text, file, ValidateBots); break;
                case SkinsFull: ParseText<SkinsFile>(text, file, f => ValidateSkins(f, "Set")); break;
                case SkinsHair: ParseText<SkinsFile>(text, file, f => ValidateSkins(f, "Hair")); break;
                case SkinsHand: ParseText<SkinsFile>(text, file, f => ValidateSkins(f, "hand")); break;
                case SkinsBody: ParseText<SkinsFile>(text, file, f => ValidateSkins(f, "Body")); break;
                case Audio: ParseText<AudioFile>(text, file, _ => null); break;
                case Build: ParseText<BuildSwitches>(text, file, ValidateSwitches); break;
                case EndGameOffer: ParseText<EndGameOfferFile>(text, file, ValidateEndGameOffer); break;
                default: return "not a content file";
            }
            // The parsed value is thrown away; TryLoadFrom parses the accepted text again.
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }

    private static T Parse<T>(Func<string, string?> read, string file, Func<T, string?> validate) where T : class
    {
        var text = read(file) ?? throw new ContentException(file, "the file is missing");
        return ParseText(text, file, validate);
    }

    /// <summary>Largest content file read; the build's own are a few kilobytes.</summary>
    public const int MaxFileChars = 1 << 20;
    /// <summary>Longest text a content file may hold in one value (names, captions, tutorials).</summary>
    public const int MaxStringChars = 2000;

    private static T ParseText<T>(string text, string file, Func<T, string?> validate) where T : class
    {
        // Both limits are tested before deserializing and apply to embedded files as well. This
        // one counts chars of the decoded text: 1 << 20 is 1,048,576.
        if (text.Length > MaxFileChars) throw new ContentException(file, $"the file is {text.Length / 1024} KB, more than {MaxFileChars / 1024} KB");
        // A null result doesn't match the int pattern, so malformed text goes on to the
        // deserializer, whose message then explains the fault.
        if (LongestString(text) is int longest && longest > MaxStringChars)
            throw new ContentException(file, $"a text of {longest} characters is longer than the {MaxStringChars} allowed");
        T? value;
        try { value = JsonSerializer.Deserialize<T>(text, ContentJson.Options); }
        catch (JsonException e) { throw new ContentException(file, e.Message); }
        catch (NotSupportedException e) { throw new ContentException(file, e.Message); }
        // The JSON literal null deserializes without an exception, so it has to be caught here
        // before the validator uses the value.
        if (value == null) throw new ContentException(file, "the file holds null");
        // The validator may also fill in missing members, so it must run before the value is
        // handed out.
        var problem = validate(value);
        if (problem != null) throw new ContentException(file, problem);
        return value;
    }

    // The longest string value or member name, or null when the text is not JSON (the parse then says why).
    private static int? LongestString(string text)
    {
        try
        {
            // Comments and trailing commas are allowed so that they don't end the scan with an
            // exception, which would return null and skip the length limit.
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            int longest = 0;
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
                    longest = Math.Max(longest, reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length);
            return longest;
        }
        catch (JsonException) { return null; }
    }

    // ---- checks ---------------------------------------------------------------------------

    private static string? ValidateMinigames(MinigamesFile f)
    {
        var defs = f.arrayDatasMinigame ?? Array.Empty<Data_Minigame>();
        int count = Enum.GetValues<Minigame>().Length;
        if (defs.Length != count) return $"arrayDatasMinigame has {defs.Length} entries, one per Minigame value ({count}) is needed";
        for (int i = 0; i < defs.Length; i++)
        {
            if (defs[i] == null) return $"arrayDatasMinigame[{i}] is null";
            // Position must equal the enum value, because other code finds an entry by casting the
            // minigame to an index, as the rank check below does.
            if ((int)defs[i].minigame != i) return $"arrayDatasMinigame[{i}] is {defs[i].minigame}, entry {i} must be {(Minigame)i}";
            defs[i].rankMinigames ??= Array.Empty<RankMinigame>();
            foreach (var r in defs[i].rankMinigames)
            {
                if (r == null) return $"{defs[i].minigame} has a null rank";
                r.prefab_Maps ??= Array.Empty<string>();
                r.prefab_Maps_IOS ??= Array.Empty<string>();
            }
        }
        if (f.listDatasMinigame_Available == null || f.listMinigamesRandom == null) return "listDatasMinigame_Available and listMinigamesRandom are needed";
        foreach (var m in f.listDatasMinigame_Available)
        {
            if (m <= Minigame.Quorvel) return $"listDatasMinigame_Available holds {m}, which is not played";
            if (defs[(int)m].rankMinigames.Length != Constants.MAX_RANK_EACH_MINIGAME)
                return $"{m} is offered but has {defs[(int)m].rankMinigames.Length} ranks, {Constants.MAX_RANK_EACH_MINIGAME} are needed";
        }
        // A non-empty random list whose members must all be available also guarantees at least one
        // available minigame. Repeats are allowed, and DataManager.RepairOrderIndex counts through
        // them.
        if (f.listMinigamesRandom.Length == 0) return "listMinigamesRandom is empty";
        foreach (var m in f.listMinigamesRandom)
            if (Array.IndexOf(f.listDatasMinigame_Available, m) < 0) return $"listMinigamesRandom holds {m}, which is not in listDatasMinigame_Available";
        return null;
    }

    private static string? ValidateBots(BotsFile f)
    {
        if (f.listUsernames == null || f.listUsernames.Length < 2) return "listUsernames needs at least 2 names";
        foreach (var n in f.listUsernames) if (string.IsNullOrWhiteSpace(n)) return "listUsernames holds an empty name";
        if (f.listColorsChar == null || f.listColorsChar.Length < 2) return "listColorsChar needs at least 2 colours";
        return null;
    }

    private static string? ValidateSkins(SkinsFile f, string kind)
    {
        if (f.skins == null) return "skins is missing";
        // Keys are unique within one file and compared by exact case, so "Hair_a" and "hair_a" are
        // two keys. DataManager matches stored skins by keyID, so a duplicate would share one
        // saved purchase.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < f.skins.Length; i++)
        {
            var s = f.skins[i];
            if (s == null) return $"skins[{i}] is null";
            if (string.IsNullOrWhiteSpace(s.keyID)) return $"skins[{i}] has no keyID";
            if (!keys.Add(s.keyID)) return $"keyID '{s.keyID}' is used twice";
            if (s.cost < 0) return $"skin '{s.keyID}' has a negative cost";
            // Case matters: for kind "hand", "hand_1" passes and "Hand_1" is refused.
            if ((kind == "Hair" || kind == "hand") && !s.keyID.Contains(kind, StringComparison.Ordinal))
                return $"skin '{s.keyID}' must have \"{kind}\" in its keyID";
            s.listComponent ??= Array.Empty<CharSkin_Component>();
            s.texure_Skin ??= "";
            s.icon ??= "";
            s.nameCharSkin ??= "";
            foreach (var c in s.listComponent)
            {
                if (c == null) return $"skin '{s.keyID}' has a null part";
                // A part that names an obj_3D needs a skeleton other than None. With no obj_3D,
                // None is accepted.
                if (c.skeleton == CharSkin_Skeleton.None && !string.IsNullOrEmpty(c.obj_3D)) return $"skin '{s.keyID}' has a part without a bone";
                c.obj_3D ??= "";
            }
        }
        // DataManager falls back to body index 0 when a stored skin index is too high, so entry 0
        // has to exist. The other skin lists may be empty.
        if (kind == "Body" && f.skins.Length == 0) return "at least one body skin is needed";
        return null;
    }

    private static string? ValidateSwitches(BuildSwitches s)
    {
        // Ranks are zero-based, so the count itself is already out of range; -1 is the only
        // negative value accepted.
        if (s.rankMinigame < -1 || s.rankMinigame >= Constants.MAX_RANK_EACH_MINIGAME) return $"rankMinigame {s.rankMinigame} is outside -1 … {Constants.MAX_RANK_EACH_MINIGAME - 1}";
        if (s.mapMinigame < -1) return $"mapMinigame {s.mapMinigame} is below -1";
        return null;
    }

    private static string? ValidateEndGameOffer(EndGameOfferFile f)
    {
        if (f.datasSkin == null) return "datasSkin is missing";
        if (!Enum.IsDefined(f.skin)) return $"skin {(int)f.skin} is neither hair nor hand";
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in f.datasSkin)
        {
            if (string.IsNullOrWhiteSpace(k)) return "datasSkin holds an empty key";
            // An exact-case test on the key's text alone. An empty datasSkin passes, since the
            // loop then has nothing to refuse.
            if (!k.Contains("Hair", StringComparison.Ordinal) && !k.Contains("hand", StringComparison.Ordinal))
                return $"datasSkin holds '{k}': only hair (\"Hair\") and hand (\"hand\") skins are offered";
            if (!keys.Add(k)) return $"datasSkin holds '{k}' twice";
        }
        return null;
    }

    private sealed class ContentException : Exception
    {
        /// <summary>
        /// The file name stays apart from the message because callers add their own prefix:
        /// TryLoadFrom puts "content/" and the file first, while TryLoad logs the replacement's
        /// full path.
        /// </summary>
        public ContentException(string file, string message) : base(message) => File = file;
        public string File { get; }
    }
}
