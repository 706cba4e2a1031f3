/*
 * Builds the consent popup in code and connects it to the CDPR_CCPA component that runs it. Build
 * creates the object, the component and the canvas, then calls Panel twice, once for each privacy
 * text; Panel returns the card and fills the component's toggle and scroll fields. The result is
 * fully hidden: the caller starts the location check with Init and brings up a panel with
 * ShowPopup.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>The consent popup: a top canvas (the object's first child) holding the GDPR and the CCPA panel.</summary>
public static class ConsentLayout
{
    public const int SortingOrder = 1100;

    /// <summary>
    /// The age in the last line must match the toggle label that Build passes for this panel.
    /// </summary>
    private const string GdprText =
        "Pocket Party is free to play because of ads.\n\n" +
        "With your consent, we and our advertising partners use your device's advertising identifier and basic " +
        "information about your device and how you play to show you ads that fit you better, to limit how often you " +
        "see the same ad, and to measure how ads and the game perform.\n\n" +
        "If you say no, you still get ads, but they will be less relevant to you. Either way the game stays the same.\n\n" +
        "You must be 16 or older to give consent.";

    /// <summary>
    /// Names the two buttons by their captions, so a caption changed in Panel must be changed here
    /// as well.
    /// </summary>
    private const string CcpaText =
        "Pocket Party is free to play because of ads.\n\n" +
        "California residents have the right to opt out of the sale or sharing of their personal information. Our " +
        "advertising partners may use your device's advertising identifier and basic information about your device " +
        "to show you ads that fit you better and to measure how they perform.\n\n" +
        "Press AGREE to allow this, or NO THANKS to opt out. Either way the game stays the same.\n\n" +
        "You must be 13 or older to agree.";

    /// <summary>Builds the consent object with its hidden popup under <paramref name="parent"/>.</summary>
    public static CDPR_CCPA Build(World world, Transform? parent)
    {
        var root = new GameObject(world, "CDPR_CCPA");
        if (parent != null) root.Transform.SetParent(parent, false);
        // Added before the panels because their buttons subscribe to its methods and their out
        // parameters write straight into its fields.
        var consent = root.AddComponent<CDPR_CCPA>();

        var canvas = UiBuild.Canvas(world, "Popup_Consent", SortingOrder);
        // The canvas has to stay the root's first child: the component finds its popup as child 0,
        // and another child placed before it would be shown and hidden instead.
        canvas.Transform.SetParent(root.Transform, false);
        UiBuild.Blocker(canvas.Transform, "Dim", Look.Dim);

        consent.GDPR = Panel(canvas.Transform, consent, "GDPR", "YOUR PRIVACY", Look.Blue, GdprText, "I am 16 or older", out consent.toggleAgeGDPR, out consent.transContentGDPR);
        consent.CCPA = Panel(canvas.Transform, consent, "CCPA", "YOUR PRIVACY CHOICES", Look.Pink, CcpaText, "I am 13 or older", out consent.toggleAgeCCPA, out consent.transContentCCPA);
        // Both panels start hidden, and ShowPopup later activates the popup and just one of them.
        // When an answer is already stored, the popup is never activated.
        consent.GDPR.SetActive(false);
        consent.CCPA.SetActive(false);
        canvas.GameObject.SetActive(false);
        return consent;
    }

    /// <summary>
    /// Builds one card; the two panels differ only in name, title, colour, text and age label, so a
    /// layout change here reaches both.
    /// </summary>
    private static GameObject Panel(Transform parent, CDPR_CCPA consent, string name, string title, Color color, string text, string ageText, out Toggle? age, out RectTransform? content)
    {
        var size = new Vector2(960f, 1500f);
        var card = Look.Card(parent, name, size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, 20f));
        Look.Ribbon(card.Transform, title, color, 820f, -20f);

        var scroll = UiBuild.ScrollList(card.Transform, "Scroll", new Vector2(820f, 860f), true, 10f, out var c);
        scroll.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(820f, 860f), new Vector2(0f, 200f));
        var body = UiBuild.Label(c.Transform, "txt_Content", text, 44f, UiBuild.Ink);
        body.Wrap = true;
        body.Font = UiFont.Regular;
        body.Alignment = UiAlignment.UpperLeft;
        body.RectTransform.SizeDelta = new Vector2(0f, 800f);
        // Handed back so that Init can put the text at its top again.
        content = c;

        age = UiBuild.Switch(card.Transform, "toggleAge", new Vector2(150f, 80f), false, Look.Green);
        age.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, 80f), new Vector2(70f, -330f));
        var ageLabel = UiBuild.Label(card.Transform, "txt_Age", ageText, 46f, UiBuild.Ink);
        ageLabel.Alignment = UiAlignment.MiddleLeft;
        ageLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, 80f), new Vector2(250f, -330f));

        var agree = UiBuild.Button(card.Transform, "btn_Agree", "AGREE", Look.Green, new Vector2(400f, 150f), 64f);
        // Two 400-wide buttons at +215 and -215 leave a gap of 30 between them; widening one means
        // moving both.
        agree.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400f, 150f), new Vector2(215f, -130f));
        agree.OnClick.AddListener(consent.Btn_Agree);
        var no = UiBuild.Button(card.Transform, "btn_NoThanks", "NO THANKS", new Color(0.62f, 0.6f, 0.72f), new Vector2(400f, 150f), 56f);
        no.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400f, 150f), new Vector2(-215f, -130f));
        no.OnClick.AddListener(consent.BtnNoThanks);

        // The clear background leaves only the caption visible, coloured below to read as a link.
        // Pressing it gives no answer, so the popup stays open.
        var link = UiBuild.Button(card.Transform, "btn_Policy", "PRIVACY POLICY", Color.Clear, new Vector2(520f, 70f), 40f);
        link.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 70f), new Vector2(0f, -40f));
        if (link.Caption() is { } cap) cap.Color = Look.Blue;
        link.OnClick.AddListener(consent.Btn_Ruler2);
        return card.GameObject;
    }
}
