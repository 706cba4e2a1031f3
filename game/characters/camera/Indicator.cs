using PocketParty.Engine.Core;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>A character's screen tag in its colour: the player's shows an icon, the bots' their names.</summary>
public sealed class Indicator : Component
{
    public LocationIndicator? locationIndicator;
    public ICharacterLink? data;
    public List<Graphic> imageRenders = new();
    public GameObject? iconPlayer;
    public Image? img_BGScore;
    public Label? txt_Score;
    public GameObject? obj_Crown1, obj_Crown2;
    public Label? txt_NamePlayer;

    /// <summary>Width of the tag in canvas units (the name's, or the player's badge), measured when it is set up.</summary>
    public float tagWidth { get; private set; } = 80f;

    /// <summary>The player's character, once its tag is set up (its level lifts the other tags less).</summary>
    public static ICharacterLink? player { get; set; }

    public void setUpIndicator(ICharacterLink character)
    {
        if (character == null) return;
        data = character;
        character.indicator = this;
        if (character.idChar == 0) player = character;
        if (locationIndicator != null)
        {
            locationIndicator.indicator = this;
            locationIndicator.targetTransform = character.tran_IndicatorTarget;
        }
        bool isPlayer = character.idChar == 0;
        iconPlayer?.SetActive(isPlayer);
        txt_NamePlayer?.GameObject.SetActive(!isPlayer);
        if (locationIndicator != null) locationIndicator.Enabled = true;
        var color = ColorOf(character);
        for (int i = 0; i < imageRenders.Count; i++)
            if (imageRenders[i] != null) imageRenders[i].Color = color;
        if (txt_NamePlayer != null)
        {
            txt_NamePlayer.Color = color;
            // Names are shown as typed, never read as colour tags.
            txt_NamePlayer.RichTextEnabled = false;
            txt_NamePlayer.Text = character.username ?? "";
        }
        // The outline adds a little on each side.
        tagWidth = isPlayer || txt_NamePlayer == null ? 80f : MathF.Min(txt_NamePlayer.PreferredWidth + 16f, 320f);
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
        GameObject.SetActive(true);
    }

    public void OnDeath()
    {
        StopAllCoroutines();
        GameObject.SetActive(false);
    }

    public void OnReborn()
    {
        var d = data;
        if (d == null) return;
        setUpIndicator(d);
        // Stays active (so the delay runs) but unseen for the first tenth of a second.
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.Alpha = 0f;
        Timer.Schedule(this, 0.1f, _showAgain ??= ShowAgain);
    }

    private Action? _showAgain;

    private void ShowAgain()
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
    }

    public void UpdateTop1(bool isTop1)
    {
        if (obj_Crown1 != null && obj_Crown1.ActiveSelf != isTop1) obj_Crown1.SetActive(isTop1);
        if (obj_Crown2 != null && obj_Crown2.ActiveSelf != isTop1) obj_Crown2.SetActive(isTop1);
    }

    /// <summary>The character's palette colour (white when there is no palette).</summary>
    public static Color ColorOf(ICharacterLink character)
    {
        var colors = GameManager.Existing?.listColorsChar;
        int id = character.modelChar?.idColor ?? 0;
        if (colors == null || colors.Length == 0) return Color.White;
        return colors[Math.Clamp(id, 0, colors.Length - 1)];
    }
}
