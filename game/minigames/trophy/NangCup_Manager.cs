using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>Lets the money shower start a moment after the trophy scene has started; it then stays on.</summary>
public sealed class NangCup_Manager : Component
{
    public GameObject? FX_MoneyFlow;
    public float timeWaitToAction;

    /// <summary>Set when the shower has been switched on.</summary>
    public bool isActioned;

    protected override void Start() => StartCoroutine(I_ActionScene());

    public IEnumerator I_ActionScene()
    {
        if (timeWaitToAction > 0f && float.IsFinite(timeWaitToAction)) yield return new WaitForSeconds(timeWaitToAction);
        FX_MoneyFlow?.SetActive(true);
        isActioned = true;
    }
}
