/*
 * Builds the loading screen's object tree in code and returns the form that drives it. Build lays
 * out the backdrop, logo, bar and version label, creates the form, then adds the character choice,
 * whose buttons call back into that form. Its last steps hand the form the remaining references,
 * hide the choice and attach two tweens through Bind. Nothing starts moving here: the choice is
 * inactive and transparent, and the tweens wait to be played.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The loading screen's layout: sky, logo, loading bar, version and the three-character choice.</summary>
public static class LoadingLayout
{
    /// <summary>
    /// The order of creation is also the drawing order, so the backdrop comes first and lies behind
    /// the rest. The form is created midway because the click handlers below capture it.
    /// </summary>
    public static Form_Loading Build(World world, Transform canvas)
    {
        var go = new GameObject(world, nameof(Form_Loading));
        go.Transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var bg = Look.Backdrop(rt.Transform, "Background");
        // The backdrop takes the touches that miss the controls, so they do not reach anything
        // drawn beneath this screen.
        bg.RaycastTarget = true;

        // Logo.
        var logo = UiBuild.Element(rt.Transform, "obj_Logo", new Vector2(1000f, 420f));
        // Must equal the start value of twn_Logo below, or the logo would jump when that tween
        // begins.
        logo.AnchoredPosition = new Vector2(0f, -420f);
        var l1 = UiBuild.Label(logo.Transform, "txt_Pocket", "POCKET", 210f, Look.Sun, new Vector2(1000f, 220f)).Outlined(16f, Color.FromHex("#C2185B"));
        l1.RectTransform.AnchoredPosition = new Vector2(0f, -90f);
        var l2 = UiBuild.Label(logo.Transform, "txt_Party", "PARTY!", 230f, Color.White, new Vector2(1000f, 240f)).Outlined(16f, Color.FromHex("#3A1C9E"));
        l2.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        l2.Transform.LocalEulerAngles = new Vector3(0f, 0f, -4f);

        // Loading bar.
        var barGroup = UiBuild.Element(rt.Transform, "obj_ProccessLoading", new Vector2(800f, 200f));
        barGroup.AnchoredPosition = new Vector2(0f, 560f);
        var caption = UiBuild.Label(barGroup.Transform, "txt_Loading", "LOADING...", 60f).Outlined(6f);
        caption.RectTransform.AnchoredPosition = new Vector2(0f, -60f);
        var track = UiBuild.Panel(barGroup.Transform, "Track", new Color(0.08f, 0.05f, 0.25f, 0.5f), new Vector2(800f, 76f), 38f);
        track.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        track.RaycastTarget = false;
        var fill = UiBuild.Panel(track.Transform, "img_ProccessLoading", Look.Sun, default, 30f);
        fill.GradientBottom = Look.Orange;
        // The size comes from the stretch, hence the default size above. Insets of 8 in the 800 by
        // 76 track leave 784 by 60, and the radius of 30 is half that height, which rounds the
        // ends fully.
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty; progress is shown by raising this amount, not by resizing the
        // panel.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var version = UiBuild.Label(rt.Transform, "txt_Version", "v", 36f, new Color(1f, 1f, 1f, 0.8f), new Vector2(300f, 50f));
        version.Alignment = UiAlignment.MiddleRight;
        // Anchored to the bottom right corner and pulled 30 units inwards on both axes.
        version.RectTransform.Place(new Vector2(1f, 1f), new Vector2(300f, 50f), new Vector2(-30f, -30f));

        // These references are set in the initializer, so the form already holds them when it
        // joins the object. The choice's references follow at the end of Build, once those objects
        // exist.
        var form = go.AddComponent(new Form_Loading
        {
            img_ProccessLoading = fill,
            obj_ProccessLoading = barGroup.GameObject,
            txt_Version = version,
        });

        // Character choice, shown on a first run only.
        var choice = UiBuild.Element(rt.Transform, "obj_SelectCharacter", new Vector2(1080f, 1300f));
        choice.AnchoredPosition = new Vector2(0f, 250f);
        var choiceGroup = choice.GameObject.AddComponent<CanvasGroup>();
        // The group's alpha fades the whole choice at once. It starts at 0 to match the from value
        // of twn_SelectCharacter.
        choiceGroup.Alpha = 0f;
        var title = UiBuild.Label(choice.Transform, "txt_Choose", "CHOOSE YOUR CHARACTER", 76f, Color.White, new Vector2(1000f, 110f)).Outlined(8f);
        title.BestFit = true;
        title.MaxSize = 76f;
        title.RectTransform.AnchoredPosition = new Vector2(0f, -470f);

        var chars = new GameObject[3];
        var marks = new GameObject[3];
        var ads = new GameObject[2];
        for (int i = 0; i < 3; i++)
        {
            var slot = UiBuild.Element(choice.Transform, "Slot" + (i + 1), new Vector2(320f, 460f));
            // Centres the three slots at x = -345, 0 and 345. Cards 310 wide leave gaps of 35, and
            // marks 344 wide still leave 1, so neighbouring marks never touch.
            slot.AnchoredPosition = new Vector2((i - 1) * 345f, -90f);
            // Made before the card and larger by 34 both ways, so it shows as a border of 17
            // around the card when active.
            var mark = UiBuild.Panel(slot.Transform, "obj_SelectChar" + (i + 1), Look.Sun, new Vector2(344f, 484f), 64f);
            mark.GradientBottom = Look.Orange;
            mark.RaycastTarget = false;
            var card = UiBuild.Panel(slot.Transform, "Card", Color.White, new Vector2(310f, 450f), 54f);
            card.GradientBottom = Color.FromHex("#DCE8FF");
            card.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
            card.ShadowOffset = new Vector2(0f, 12f);
            card.ShadowBlur = 16f;
            var btn = card.GameObject.AddComponent<Button>();
            btn.TargetGraphic = card;
            // The handler needs its own copy: a for loop has a single i, and a lambda capturing it
            // would pass 3 from each card after the loop.
            int id = i;
            btn.OnClick.AddListener(() => form.Btn_ClickToChar(id));
            var model = LoadingCharacter.Build(card.Transform, "obj_Char" + (i + 1), new Vector2(300f, 420f));
            model.RectTransform().AnchoredPosition = new Vector2(0f, -10f);
            // The form's list must already have room for three entries, as they are assigned by
            // index.
            form.listModelChar[i] = model;
            chars[i] = model.GameObject;
            marks[i] = mark.GameObject;
            // The first character has no ad badge, so badge numbers trail character numbers by
            // one: obj_BtnAds_Char1 sits on the card of obj_Char2.
            if (i > 0)
            {
                var ad = UiBuild.Picture(card.Transform, "obj_BtnAds_Char" + i, MinigameArt.AdBadge, new Vector2(110f, 110f));
                // Lets a tap on the badge reach the card's button, so badge and card act as one
                // target.
                ad.RaycastTarget = false;
                ad.RectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 110f), new Vector2(10f, -10f));
                ads[i - 1] = ad.GameObject;
            }
        }

        var play = UiBuild.Button(choice.Transform, "Btn_Play", "PLAY", Look.Green, new Vector2(600f, 190f));
        play.RectTransform.AnchoredPosition = new Vector2(0f, 330f);
        play.OnClick.AddListener(form.Btn_Play);

        // A desktop player learns the keys here, once.
        var keys = UiBuild.Label(choice.Transform, "txt_Controls",
            "Mouse: hold and drag to run\nKeys: arrows or WASD, Space\nEnter: play and start   Esc: pause and close", 44f, Color.White, new Vector2(980f, 190f)).Outlined(5f);
        keys.Wrap = true;
        keys.RectTransform.AnchoredPosition = new Vector2(0f, 560f);

        form.obj_Char1 = chars[0];
        form.obj_Char2 = chars[1];
        form.obj_Char3 = chars[2];
        form.obj_SelectChar1 = marks[0];
        form.obj_SelectChar2 = marks[1];
        form.obj_SelectChar3 = marks[2];
        form.obj_BtnAds_Char1 = ads[0];
        form.obj_BtnAds_Char2 = ads[1];
        form.obj_SelectCharacter = choice.GameObject;
        // The characters are switched off one by one as well, so activating the choice alone does
        // not show them; the form holds the references to do that.
        foreach (var c in chars) c.SetActive(false);
        choice.GameObject.SetActive(false);

        // Entrance: the logo rises to make room, the choice fades in.
        form.twn_Logo = Bind(logo.GameObject, v => logo.AnchoredPosition = new Vector2(0f, v), -420f, -700f, 0.5f, Ease.OutBack);
        form.twn_SelectCharacter = Bind(choice.GameObject, v => choiceGroup.Alpha = v, 0f, 1f, 0.4f, Ease.OutQuad);
        return form;
    }

    /// <summary>
    /// Wraps a plain setter as a float tween. Both lambdas share the captured value, so the getter
    /// reports what the tween last set, starting at from, and does not read the property itself. A
    /// change made directly to the property goes unseen.
    /// </summary>
    private static TweenComponent Bind(GameObject on, Action<float> set, float from, float to, float duration, Ease ease)
    {
        float value = from;
        return on.AddComponent(new TweenComponent
        {
            Kind = TweenComponentKind.Float,
            FromValue = from,
            ToValue = to,
            Duration = duration,
            Ease = ease,
            PlayOnEnable = false,
            GetFloat = () => value,
            SetFloat = v => { value = v; set(v); },
        });
    }

    /// <summary>
    /// For components such as LoadingCharacter that reach their rect only through the object. The
    /// object must have a RectTransform, as the null check is waived.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
