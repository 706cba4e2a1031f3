/*
 * Turns stored text into a GameSave in three passes. Parse reads the text as a JSON tree, then
 * Readable tests each member against the type of the GameSave field with the same name, and what
 * can be read goes into a new object. That object is deserialised, so members left out keep the
 * values a new GameSave starts with, and Clamp then forces numbers into range. The caller's
 * repairs list collects a line for each correction along the way.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using PocketParty.Engine.Json;

namespace PocketParty.Game;

/// <summary>
/// Reads a stored record member by member: a member of the wrong type takes its first-run value, a value out of
/// range the nearest valid one, an entry of a list that cannot be read is dropped (the list is rebuilt from the
/// catalogues at load) — each with one line naming it — and everything else is kept. Only text that is not JSON
/// at all, or not a JSON object, cannot be used.
/// </summary>
public static class SaveRepair
{
    /// <summary>Reads <paramref name="text"/>; throws <see cref="FormatException"/> only when it is not a JSON object.</summary>
    public static GameSave Parse(string text, List<string> repairs)
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are tolerated; nesting deeper than 16 raises
            // JsonException and so counts as not JSON.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e) { throw new FormatException("stored record is not JSON: " + e.Message); }
        if (root is not JsonObject obj) throw new FormatException($"stored record is {root?.GetValueKind().ToString() ?? "null"}, not a JSON object");

        var kept = new JsonObject();
        foreach (var (name, value) in obj)
        {
            // The lookup is case-sensitive and sees public fields only, so a member spelled Gold
            // does not fill gold.
            var field = typeof(GameSave).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null) continue;   // a member of another build: nothing of ours to keep it in
            var node = Readable(name, value, field.FieldType, repairs);
            if (node != null) kept[name] = node;
        }
        var save = kept.Deserialize<GameSave>(SaveJson.Options) ?? new GameSave();
        Clamp(save, repairs);
        return save;
    }

    // The member as it can be read, or null (with a repair line) when it cannot.
    private static JsonNode? Readable(string name, JsonNode? value, Type type, List<string> repairs)
    {
        // JSON null arrives as a null node. Keeping it would overwrite the initial value of a list
        // or text with null, or make the final read fail for a number or bool.
        if (value == null)
        {
            if (!type.IsValueType) { repairs.Add($"{name} was empty; it starts fresh"); return null; }
            repairs.Add($"{name} was empty; it takes its first-run value");
            return null;
        }
        // A JsonNode can have only one parent, so it is cloned before it joins the new object.
        if (TryRead(value, type)) return value.DeepClone();
        // A list whose whole cannot be read may still hold readable entries.
        if (type.IsArray && value is JsonArray arr && type.GetElementType() is { } element && !element.IsValueType)
        {
            // Only lists of reference types get here. An int[] such as [1,"x",3] is rejected whole
            // and takes its first-run value.
            var keep = new JsonArray();
            int dropped = 0;
            foreach (var item in arr)
            {
                if (item != null && TryRead(item, element)) keep.Add(item.DeepClone());
                else dropped++;
            }
            repairs.Add($"{name}: {dropped} entr{(dropped == 1 ? "y" : "ies")} could not be read and {(dropped == 1 ? "was" : "were")} dropped");
            return keep;
        }
        repairs.Add($"{name} ({Short(value)}) is not a {Describe(type)}; it takes its first-run value");
        return null;
    }

    /// <summary>
    /// Tries a real read with the options the final one uses and discards the result, so a member
    /// that passes here does not break the whole record there.
    /// </summary>
    private static bool TryRead(JsonNode node, Type type)
    {
        try
        {
            var v = node.Deserialize(type, SaveJson.Options);
            return v != null || !type.IsValueType;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException) { return false; }
    }

    private static string Describe(Type t) =>
        t == typeof(int) ? "whole number within range" : t == typeof(bool) ? "true or false" : t == typeof(float) ? "number"
        : t == typeof(string) ? "text" : t.IsArray ? "list" : "record";

    private static string Short(JsonNode n)
    {
        string s = n.ToJsonString();
        return s.Length <= 40 ? s : s[..40] + "…";
    }

    private static void Clamp(GameSave s, List<string> repairs)
    {
        void AtLeast(ref int v, int min, string name)
        {
            if (v >= min) return;
            repairs.Add($"{name} {v.ToString(CultureInfo.InvariantCulture)} is below {min.ToString(CultureInfo.InvariantCulture)}; it becomes {min.ToString(CultureInfo.InvariantCulture)}");
            v = min;
        }
        void Within(ref int v, int min, int max, string name)
        {
            // A value raised to min does not exceed max, so one field gets at most one line: a
            // difficultyMinigame of -3 becomes 0 and stops at the next check.
            AtLeast(ref v, min, name);
            if (v <= max) return;
            repairs.Add($"{name} {v.ToString(CultureInfo.InvariantCulture)} is above {max.ToString(CultureInfo.InvariantCulture)}; it becomes {max.ToString(CultureInfo.InvariantCulture)}");
            v = max;
        }
        AtLeast(ref s.gold, 0, nameof(GameSave.gold));
        AtLeast(ref s.level, 0, nameof(GameSave.level));
        AtLeast(ref s.levelStart, 0, nameof(GameSave.levelStart));
        AtLeast(ref s.levelEnded, 0, nameof(GameSave.levelEnded));
        AtLeast(ref s.levelPass, 0, nameof(GameSave.levelPass));
        AtLeast(ref s.amountWinAll, 0, nameof(GameSave.amountWinAll));
        AtLeast(ref s.totalSession, 0, nameof(GameSave.totalSession));
        AtLeast(ref s.amountFailInLevelCur, 0, nameof(GameSave.amountFailInLevelCur));
        AtLeast(ref s.amountFailInQuickPlayCur, 0, nameof(GameSave.amountFailInQuickPlayCur));
        AtLeast(ref s.amountWin_AfterShowInter, 0, nameof(GameSave.amountWin_AfterShowInter));
        AtLeast(ref s.amountLose_AfterShowInter, 0, nameof(GameSave.amountLose_AfterShowInter));
        AtLeast(ref s.amountNoAdsIn10Minutes, 0, nameof(GameSave.amountNoAdsIn10Minutes));
        AtLeast(ref s.idColor, 0, nameof(GameSave.idColor));
        // -1 is the position before the first entry, as NextMinigame adds one before reading. No
        // upper limit is applied here: a position past the end wraps to 0 there.
        AtLeast(ref s.idRandomMinigame, -1, nameof(GameSave.idRandomMinigame));
        // -1 means nothing is worn for these three, while the body falls back to 0, matching
        // EndTrialSkins.
        AtLeast(ref s.idSkin_Full, -1, nameof(GameSave.idSkin_Full));
        AtLeast(ref s.idSkin_Hair, -1, nameof(GameSave.idSkin_Hair));
        AtLeast(ref s.idSkin_Hand, -1, nameof(GameSave.idSkin_Hand));
        AtLeast(ref s.idSkin_Body, 0, nameof(GameSave.idSkin_Body));
        Within(ref s.difficultyMinigame, 0, Constants.MAX_RANK_EACH_MINIGAME - 1, nameof(GameSave.difficultyMinigame));
        Within(ref s.volumeMusic, 0, 100, nameof(GameSave.volumeMusic));
        Within(ref s.volumeSound, 0, 100, nameof(GameSave.volumeSound));
        if (!float.IsFinite(s.progressSkin) || s.progressSkin < 0f || s.progressSkin > 100f)
        {
            // Math.Clamp passes NaN through, so a value that is not finite becomes 0, infinity
            // included; 130 becomes 100.
            float fixedValue = float.IsFinite(s.progressSkin) ? Math.Clamp(s.progressSkin, 0f, 100f) : 0f;
            repairs.Add($"progressSkin {s.progressSkin.ToString(CultureInfo.InvariantCulture)} is outside 0–100; it becomes {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            s.progressSkin = fixedValue;
        }
        string name = Form_Home.CleanName(s.username);
        if (name != s.username)
        {
            repairs.Add($"username was longer than {Form_Home.NameLimit} characters or held control characters; it is cut");
            s.username = name.Length > 0 ? name : "Player #431";
        }
        foreach (var m in s.list_Minigames ?? Array.Empty<MiniGame_Save>())
        {
            // TryRead accepts a list that contains nulls, so an entry can still be null here.
            if (m == null) continue;
            Within(ref m.rankQuickGame, 0, Constants.MAX_RANK_EACH_MINIGAME - 1, "rankQuickGame of " + m.keyID);
            // The upper limit depends on the content's maps, so GetRankCurrent_MapCurrent and
            // AdvanceMap apply it, where the maps are known.
            AtLeast(ref m.mapQuickGame, 0, "mapQuickGame of " + m.keyID);
        }
    }
}
