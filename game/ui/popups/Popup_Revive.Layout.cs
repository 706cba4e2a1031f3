/*
 * Builds the object tree of the revive popup in code and wires it to a new Popup_Revive component.
 * The component is added first, so that the widgets made afterwards can be put in its fields and
 * their clicks bound to its methods. The looping ring tween drives the popup's count through
 * CountTime. Nothing starts moving here: both tweens wait for Popup_Revive.Show to restart them.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>The revive popup's look: a round countdown ring with a big number, a green revive button with an ad badge.</summary>
public static class Popup_ReviveLayout
{
    private static Texture? _ring, _adBadge;

    /// <summary>
    /// Painted on first use and kept in a static field; the track and the sweep share this one
    /// white texture and differ by tint.
    /// </summary>
    private static Texture Ring => _ring ??= new Sketch(256).Ring(0.5f, 0.5f, 0.42f, 0.11f, Color.White).ToTexture("ReviveRing");

    // A small film-play badge: a white rounded tag with a play triangle.
    private static Texture AdBadge => _adBadge ??= new Sketch(128)
        .Box(0.5f, 0.5f, 0.9f, 0.66f, Color.White, 0f, 0.14f)
        .Triangle(0.4f, 0.3f, 0.4f, 0.7f, 0.7f, 0.5f, Look.Orange).ToTexture("ReviveAdBadge");

    public static GameObject Build(World world)
    {
        var group = Look.PopupRoot(world, nameof(Popup_Revive), out var root);
        var p = root.GameObject.AddComponent<Popup_Revive>();
        p.canvasGroup = group;

        var card = Look.Card(root.Transform, "Panel", new Vector2(860f, 1080f));
        var title = Look.Ribbon(card.Transform, "REVIVE?", Look.Pink, drop: 70f);

        // The ring: a dim track and a green sweep that empties once per beat.
        var track = UiBuild.Picture(card.Transform, "Ring_Track", Ring, new Vector2(460f, 460f), new Color(0.85f, 0.86f, 0.93f));
        track.RaycastTarget = false;
        track.RectTransform.AnchoredPosition = new Vector2(0f, -120f);
        var sweep = UiBuild.Picture(track.Transform, "Ring_Fill", Ring, new Vector2(460f, 460f), Look.Green);
        sweep.RaycastTarget = false;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        sweep.FillAmount = 1f;
        var number = UiBuild.Label(track.Transform, "txt_Time", "3", 230f, Look.Pink, new Vector2(360f, 300f)).Outlined(12f, Color.White);
        number.RaycastTarget = false;
        p.txt_Time = number;

        // Takes the fill from 1 to 0 in one second and repeats without end (Loops = -1), so each
        // finished loop is one beat for CountTime. It must ignore the time scale, because the
        // popup pauses the game while the count runs.
        var countdown = track.GameObject.AddComponent(new TweenComponent
        {
            Kind = TweenComponentKind.Float,
            FromValue = 1f,
            ToValue = 0f,
            SetFloat = v => sweep.FillAmount = v,
            GetFloat = () => sweep.FillAmount,
            Duration = 1f,
            Loops = -1,
            Ease = Ease.Linear,
            IgnoreTimeScale = true,
            PlayOnEnable = false,
        });
        countdown.OnStepComplete += p.CountTime;
        p.twn_Countdown = countdown;

        var revive = UiBuild.Button(card.Transform, "Btn_ReviveByAds", "REVIVE", Look.Green, new Vector2(560f, 180f), 84f);
        revive.RectTransform.AnchoredPosition = new Vector2(0f, 260f);
        revive.OnClick.AddListener(p.Btn_ReviveByAds);
        var caption = revive.Caption();
        // The inset of 170 leaves room for the 120-unit badge at the button's left edge.
        if (caption != null) caption.RectTransform.Stretch(170f, 4f, 24f, 8f);
        var badge = UiBuild.Picture(revive.Transform, "image_ButtonFree", AdBadge, new Vector2(120f, 120f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(90f, 0f));
        p.image_ButtonFree = badge;
        p.twn_BtnRevive = Look.Pulse(revive.GameObject, 1f, 1.07f, 0.5f, playOnEnable: false);

        var no = UiBuild.Label(card.Transform, "Btn_LoseIt", "No thanks", 52f, new Color(0.45f, 0.45f, 0.55f), new Vector2(360f, 100f));
        no.AllCaps = true;
        no.RectTransform.AnchoredPosition = new Vector2(0f, 440f);
        // A bare label acts as the button here, so it has to take the taps itself; the badge and
        // the ring pictures have them switched off.
        no.RaycastTarget = true;
        no.GameObject.AddComponent<Button>().OnClick.AddListener(p.Btn_LoseIt);

        var beep = root.GameObject;
        // The popup plays the beep as entry 0, so this list needs at least one sound.
        p.soundCountdown = beep.AddComponent(new SoundObject { listDataSound = new[] { new Data_Sound(SoundNames.CountdownBeep) } });

        return root.GameObject;
    }
}
