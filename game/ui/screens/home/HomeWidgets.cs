using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>A gentle breathing scale that draws the eye to a button (real time, so pauses do not stop it).</summary>
public sealed class HomePulse : Component
{
    public float amplitude = 0.04f, speed = 3f;
    private float _t;

    protected override void Update()
    {
        _t += World.Time.UnscaledDeltaTime;
        float s = 1f + amplitude * MathF.Sin(_t * speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Bobs an element up and down around where it was put this frame.</summary>
public sealed class HomeBob : Component
{
    public float height = 14f, speed = 5f;
    public float offset;
    private float _t;

    protected override void Update()
    {
        _t += World.Time.UnscaledDeltaTime;
        offset = MathF.Sin(_t * speed) * height;
    }
}

/// <summary>The cover shown as the home screen opens: it fades out by itself.</summary>
public sealed class HomeFakeLoading : Component
{
    public CanvasGroup? group;
    public float hold = 0.15f, fade = 0.35f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        if (group != null) group.Alpha = 1f;
    }

    protected override void Update()
    {
        _t += World.Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(1f - (_t - hold) / fade, 0f, 1f);
        if (_t >= hold + fade) GameObject.SetActive(false);
    }
}

/// <summary>Keeps the unlock buttons under their characters' feet and the selection arrow over the facing head.</summary>
public sealed class HomeStandProjector : Component
{
    public Form_Home? form;
    public float headHeight = 1.35f;

    protected override void LateUpdate()
    {
        var f = form;
        var cam = Camera.Main;
        if (f == null || cam == null) return;
        var size = cam.PixelSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        for (int i = 0; i < f.listChars.Length; i++)
        {
            var c = f.listChars[i];
            if (c == null || !c.IsAlive) continue;
            var feet = c.Transform.Position;
            if (c.obj_BtnUnlockSkin is { } b && b.ActiveSelf && b.GetComponent<RectTransform>() is { } brt
                && cam.TryWorldToScreenPoint(feet + new Vector3(0f, -0.05f, 0.45f), out var p))
                brt.ScreenPosition = new Vector2(p.X, p.Y);
            if (c.img_ArrowCharSelected is { } a && a.GameObject.ActiveSelf
                && cam.TryWorldToScreenPoint(feet + new Vector3(0f, headHeight, 0f), out var h))
            {
                float bob = a.GetComponent<HomeBob>()?.offset ?? 0f;
                float scale = a.RectTransform.Canvas?.ScaleFactor ?? 1f;
                a.RectTransform.ScreenPosition = new Vector2(h.X, h.Y + bob * scale);
            }
        }
    }
}
