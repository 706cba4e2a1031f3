using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>An attachment point for skin parts: one per bone, at the index of its skeleton value.</summary>
public sealed class SkinModel
{
    public CharSkin_Skeleton skeleton;
    public bool isSkinMesh;
    /// <summary>The transform parts hang from.</summary>
    public Transform? tran_Container;
    /// <summary>The part currently attached, or null.</summary>
    public GameObject? obj_3D;
}
