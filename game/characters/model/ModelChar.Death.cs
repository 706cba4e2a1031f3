using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

public sealed partial class ModelChar
{
    /// <summary>Size of one step of the authored death kick.</summary>
    public const float DeathForceUnit = 500f;

    /// <summary>The death model for <paramref name="kind"/>, or null (water and none keep the body whole).</summary>
    public ModelDeath? DeathModelOf(ColliderKillChar kind)
    {
        for (int i = 0; i < listModelDeath.Length; i++)
            if (listModelDeath[i] != null && listModelDeath[i].killChar == kind) return listModelDeath[i];
        return null;
    }

    public void ReloadModelDeath(ColliderKillChar kind)
    {
        bool wacky = MinigameNow() == Minigame.WackyRun;
        var rng = World.Random;
        if (obj_Death != null && DeathModelOf(kind) != null && !obj_Death.ActiveSelf) obj_Death.SetActive(true);
        for (int i = 0; i < listModelDeath.Length; i++)
        {
            var d = listModelDeath[i];
            if (d == null) continue;
            if (d.killChar != kind)
            {
                d.obj?.SetActive(false);
                continue;
            }
            // Pieces go back into the body first, then wake.
            for (int p = 0; p < d.tran_part.Length; p++)
            {
                var t = d.tran_part[p];
                if (t == null) continue;
                if (p < d.rigid.Length && d.rigid[p] != null) d.rigid[p].IsKinematic = true;
                t.LocalPosition = p < d.restPosition.Length ? d.restPosition[p] : Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
            }
            d.obj?.SetActive(true);
            for (int p = 0; p < d.tran_part.Length; p++)
            {
                if (p < d.collider.Length && d.collider[p] != null) d.collider[p].Enabled = true;
                if (p >= d.rigid.Length || d.rigid[p] == null) continue;
                var rb = d.rigid[p];
                rb.IsKinematic = false;
                rb.Velocity = Vector3.Zero;
                rb.AddForce(DeathForce(rng, wacky));
            }
        }
    }

    /// <summary>One piece's kick: out to a random side, up, and along the track; never across lanes in the lane race.</summary>
    public static Vector3 DeathForce(GameRandom rng, bool noSideways)
    {
        float x = DeathForceUnit * rng.Range(3, 8) * (rng.Range(0, 2) == 0 ? -1f : 1f);
        float y = DeathForceUnit * rng.Range(4, 9);
        float z = DeathForceUnit * rng.Range(3, 8) * (rng.Range(0, 2) == 0 ? -1f : 1f);
        return new Vector3(noSideways ? 0f : x, y, z);
    }

    public void LockModelDeath(ColliderKillChar kind)
    {
        var d = DeathModelOf(kind);
        if (d == null) return;
        for (int p = 0; p < d.rigid.Length; p++)
            if (d.rigid[p] != null) d.rigid[p].IsKinematic = true;
        for (int p = 0; p < d.collider.Length; p++)
            if (d.collider[p] != null) d.collider[p].Enabled = false;
    }

    /// <summary>
    /// The look of a death of <paramref name="kind"/> on its own (screens and the gallery): a body kind hides
    /// the animated model, splashes blood and bursts the death model; water leaves the body whole.
    /// </summary>
    public void ShowDeath(ColliderKillChar kind)
    {
        if (DeathModelOf(kind) == null) return;
        obj_Animation?.SetActive(false);
        obj_Shadow?.SetActive(false);
        if (effectBlood != null)
        {
            effectBlood.StartColor = BodyColor;
            effectBlood.GameObject.SetActive(true);
            effectBlood.Restart();
        }
        ReloadModelDeath(kind);
    }

    /// <summary>Back to the whole, animated body (the death model hides).</summary>
    public void ShowAlive()
    {
        for (int i = 0; i < listModelDeath.Length; i++)
            if (listModelDeath[i] != null) LockModelDeath(listModelDeath[i].killChar);
        obj_Death?.SetActive(false);
        effectBlood?.GameObject.SetActive(false);
        obj_Animation?.SetActive(true);
        obj_Shadow?.SetActive(true);
    }
}
