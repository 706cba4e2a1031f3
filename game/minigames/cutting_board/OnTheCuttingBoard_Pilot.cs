using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Dodges like a careful player: reads the warnings on the board, and whenever the spot it stands on (or is
/// heading to) is warned, runs to the nearest calm spot away from the warnings and the crowd, then lets go and
/// waits there.
/// </summary>
public sealed class OnTheCuttingBoard_Pilot : IMatchPilot
{
    /// <summary>Extra room kept around a warned tile or lane, beyond the body.</summary>
    public const float Margin = 5f;
    /// <summary>Close enough to the chosen spot to stop.</summary>
    public const float Arrive = 3f;
    /// <summary>A bot nearer than this is too close for comfort.</summary>
    public const float Crowd = 11f;

    private Vector3 _goal;
    private bool _hasGoal;
    private float _look;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        if (mm is not OnTheCuttingBoard_Manager board || board.mapManager == null) { touch.Release(); return; }
        var pos = me.Transform.Position;
        _look -= dt;
        bool here = IsWarned(board, pos, Margin);
        // A bot that stops next to you punches: its knock-back can throw you into a warning.
        bool crowded = NearestBot(board, pos) < Crowd;
        if (!_hasGoal || IsWarned(board, _goal, Margin) || (_look <= 0f && (here || crowded)))
        {
            _look = 0.1f;
            _goal = ChooseSpot(board, me);
            _hasGoal = true;
        }
        var flat = new Vector3(_goal.X - pos.X, 0f, _goal.Z - pos.Z);
        if (flat.Length() <= Arrive && !here && !crowded)
        {
            touch.Release();
            return;
        }
        PilotSteer.To(touch, screen, pos, _goal);
    }

    /// <summary>Whether a point lies on (or within <paramref name="margin"/> of) a shown tile or lane warning.</summary>
    public static bool IsWarned(OnTheCuttingBoard_Manager mm, Vector3 p, float margin)
    {
        var map = mm.mapManager;
        if (map == null) return false;
        float r = CharacterFactory.BodyRadius + margin;
        if (Tiles(map.areasAttackLeft, p, r) || Tiles(map.areasAttackRight, p, r)) return true;
        var boss = mm.bossController;
        if (boss == null) return false;
        foreach (var lane in boss.patternAttackScans)
        {
            var zone = lane?.zone;
            if (zone?.noti == null || !zone.noti.ActiveSelf || zone.hitBox is not Engine.Physics.BoxCollider box) continue;
            if (MathF.Abs(p.Z - zone.Transform.Position.Z) < box.Size.Z / 2f + r) return true;
        }
        return false;
    }

    private static bool Tiles(List<OnTheCuttingBoard_AttackArea> tiles, Vector3 p, float r)
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t?.DangerAlert == null || !t.DangerAlert.ActiveSelf) continue;
            var c = t.Transform.Position;
            float half = HalfTile(t) + r;
            if (MathF.Abs(p.X - c.X) < half && MathF.Abs(p.Z - c.Z) < half) return true;
        }
        return false;
    }

    private static float HalfTile(OnTheCuttingBoard_AttackArea t) =>
        t.colliderTriggerKill?.GetComponent<Engine.Physics.BoxCollider>() is { } b ? (b.Size.X + 1f) / 2f : 12f;

    private static float NearestBot(Minigame_Manager mm, Vector3 p)
    {
        float best = float.MaxValue;
        for (int b = 1; b < mm.listChars.Count; b++)
        {
            var bot = mm.listChars[b];
            if (bot == null || !bot.isAlive) continue;
            var q = bot.Transform.Position;
            float d = MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z));
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>The calm spot nearest to the player, away from the warnings, the edges and the bots.</summary>
    private static Vector3 ChooseSpot(OnTheCuttingBoard_Manager mm, Player me)
    {
        var pos = me.Transform.Position;
        var c = mm.BoardCenter;
        var size = mm.BoardSize;
        float hx = size.X / 2f - 8f, hz = size.Z / 2f - 8f;
        var best = pos;
        float bestScore = float.MaxValue;
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var p = new Vector3(c.X - hx + 2f * hx * i / (n - 1), pos.Y, c.Z - hz + 2f * hz * j / (n - 1));
                if (IsWarned(mm, p, Margin + 4f)) continue;
                float score = Vector3.Distance(p, pos);
                // Running through a warning on the way costs a lot.
                for (int k = 1; k < 4; k++)
                    if (IsWarned(mm, Vector3.Lerp(pos, p, k / 4f), 0f)) score += 60f;
                float near = NearestBot(mm, p);
                if (near < 20f) score += (20f - near) * 4f;
                if (score < bestScore) { bestScore = score; best = p; }
            }
        }
        return best;
    }
}
