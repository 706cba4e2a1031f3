using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>One star of a star row; its lit look shows when on.</summary>
public sealed class Card_Star : Component
{
    public int idCard;
    public GameObject? obj_StarOn;

    public bool isOn => obj_StarOn != null && obj_StarOn.ActiveSelf;

    public void SetOn(bool on) => obj_StarOn?.SetActive(on);

    /// <summary>Lights star i when <paramref name="value"/> ≥ i.</summary>
    public static void Light(Card_Star[] stars, int value)
    {
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetOn(value >= i);
    }
}
