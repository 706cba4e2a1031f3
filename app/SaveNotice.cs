using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.App;

/// <summary>
/// One notice across the top of the screen that progress is not being saved (an unwritable data folder, a
/// full disk). It stays for <see cref="Seconds"/> of real time, survives screen changes and never takes a touch.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>How long the notice stays, in real seconds.</summary>
    public const float Seconds = 12f;

    private float _left;
    private GameObject? _strip;

    /// <summary>The notice is on screen.</summary>
    public bool IsShowing => _strip != null && _strip.ActiveSelf;

    /// <summary>The notice's text while it shows.</summary>
    public Label? txt_Notice;

    /// <summary>Shows <paramref name="text"/> (again, if a notice is already up).</summary>
    public static SaveNotice Show(World world, string text)
    {
        var existing = world.FindFirst<SaveNotice>();
        if (existing != null && existing.IsAlive && existing.GameObject.ActiveSelf)
        {
            existing.Set(text);
            return existing;
        }
        var canvas = UiBuild.Canvas(world, "SaveNotice", 32000);
        world.DontDestroyOnLoad(canvas.GameObject);
        var strip = UiBuild.Panel(canvas.Transform, "Strip", new Color(0.55f, 0.08f, 0.16f, 0.92f), new Vector2(1040f, 190f), 36f);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1040f, 190f), new Vector2(0f, 120f));
        var label = UiBuild.Label(strip.Transform, "txt_Notice", text, 38f, Color.White, new Vector2(980f, 170f));
        label.RaycastTarget = false;
        label.Wrap = true;
        label.RichTextEnabled = false;   // the text may hold a folder name
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        notice.txt_Notice = label;
        notice._strip = strip.GameObject;
        notice.Set(text);
        return notice;
    }

    private void Set(string text)
    {
        if (txt_Notice != null) txt_Notice.Text = text;
        _left = Seconds;
        _strip?.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f) _strip?.SetActive(false);
    }
}
