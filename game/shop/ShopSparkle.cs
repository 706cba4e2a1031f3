/*
 * Build makes hidden sparks and stores each one's direction at the same index in a second list.
 * Play starts or restarts the clock; Update advances it and has Place move the sparks until
 * Duration is reached, then hides them.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The burst played over the preview when a skin is bought or unlocked: round sparks in the character's
/// colour fly out and fade, on real time. The sparks are made once and reused.
/// </summary>
public sealed class ShopSparkle : Component
{
    public const float Duration = 0.7f;
    public float radius = 330f;
    private readonly List<Image> _sparks = new();
    private readonly List<Vector2> _dirs = new();
    /// <summary>
    /// Seconds since Play; a negative value means idle.
    /// </summary>
    private float _t = -1f;

    public bool isPlaying => _t >= 0f;

    public static ShopSparkle Build(Transform parent, string name, int count = 16)
    {
        var root = UiBuild.Element(parent, name, new Vector2(10f, 10f));
        var fx = root.GameObject.AddComponent<ShopSparkle>();
        for (int i = 0; i < count; i++)
        {
            float size = 34f + (i % 3) * 14f;
            var s = UiBuild.Panel(root.Transform, "Spark" + i, Color.White, new Vector2(size, size));
            s.MakeRound();
            s.RaycastTarget = false;
            // Even steps around the circle, with odd sparks turned 0.2 radians further to break
            // the regularity.
            float a = i * MathF.Tau / count + (i % 2) * 0.2f;
            // Lengths cycle from 0.6 to 0.99, so at radius 330 sparks stop between 198 and 327
            // units out.
            fx._dirs.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.6f + (i % 4) * 0.13f));
            fx._sparks.Add(s);
            s.GameObject.SetActive(false);
        }
        return fx;
    }

    public void Play(Color color)
    {
        _t = 0f;
        for (int i = 0; i < _sparks.Count; i++)
        {
            var c = i % 3 == 2 ? Look.Sun : color;
            _sparks[i].Color = c;
            _sparks[i].GameObject.SetActive(true);
        }
        // Resets position and alpha at once; otherwise a replay would show sparks where the last
        // burst left them until the next Update.
        Place();
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += World.Time.UnscaledDeltaTime;
        if (_t >= Duration)
        {
            _t = -1f;
            for (int i = 0; i < _sparks.Count; i++) _sparks[i].GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        float k = MathUtil.Clamp01(_t / Duration);
        // Fast start, slow end: at half time sparks have covered 0.75 of their way, with alpha
        // also 0.75.
        float out_ = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < _sparks.Count; i++)
        {
            var s = _sparks[i];
            s.RectTransform.AnchoredPosition = _dirs[i] * (radius * out_);
            s.SetAlpha(1f - k * k);
        }
    }
}
