namespace PocketParty.Engine.Tweens;

/// <summary>Sequences: child tweens and callbacks placed on one timeline.</summary>
internal sealed partial class TweenCore
{
    /// <summary>One thing on a sequence's timeline: a tween (kept with the version it had) or a callback.</summary>
    internal struct Entry
    {
        public TweenCore? Tween;
        public int Version;
        public Action? Callback;
        public float At;
    }

    internal readonly List<Entry> entries = new();

    /// <summary>Start of the entry appended or inserted last; Join places the next one there.</summary>
    internal float lastEntryAt;

    /// <summary>Timeline position rendered last; -1 before the first render of a forward pass.</summary>
    internal float seqPrev = -1f;

    internal void AddEntry(TweenCore? child, Action? callback, float at)
    {
        if (at < 0f) at = 0f;
        entries.Add(new Entry { Tween = child, Version = child?.version ?? 0, Callback = callback, At = at });
        lastEntryAt = at;
        float end = child == null ? at : at + (float)child.FullDuration;
        if (end > duration) duration = end;
    }

    private static bool EntryLive(in Entry e) => e.Tween != null && e.Tween.version == e.Version && e.Tween.alive;

    /// <summary>Sets every child to timeline position <paramref name="t"/>, forward in order or backward in reverse.</summary>
    private void DriveChildren(float t, bool fire)
    {
        float prev = seqPrev;
        if (t == prev) return;
        int v = version;
        seqPrev = t;
        if (t > prev)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback != null)
                {
                    if (fire && e.At > prev && e.At <= t && !Invoke(e.Callback, v, "callback")) return;
                    continue;
                }
                if (!EntryLive(e)) continue;
                var c = e.Tween!;
                if (c.OwnerGone) { runner.Kill(c, false); continue; }
                double local = t - e.At;
                if (local < 0)
                {
                    if (c.started && c.time > 0) c.MoveTo(0, false);
                    continue;
                }
                if (local > c.FullDuration) local = c.FullDuration;
                if (!c.started || local != c.time) c.MoveTo(local, fire);
                if (version != v || !alive) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Callback != null || !EntryLive(e)) continue;
                var c = e.Tween!;
                if (!c.started) continue;
                if (c.OwnerGone) { runner.Kill(c, false); continue; }
                double local = Math.Clamp(t - e.At, 0, c.FullDuration);
                if (local != c.time) c.MoveTo(local, false);
                if (version != v || !alive) return;
            }
        }
    }

    /// <summary>Puts every started child back to its start, last first, so earlier children win.</summary>
    private void RewindChildren()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Callback != null || !EntryLive(e)) continue;
            var c = e.Tween!;
            if (c.started)
            {
                c.MoveTo(0, false);
                c.completedLoops = 0;
            }
        }
        seqPrev = 0f;
    }

    /// <summary>Kills the children with their sequence.</summary>
    internal void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (EntryLive(e)) runner.Kill(e.Tween!, false);
        }
        entries.Clear();
    }
}
