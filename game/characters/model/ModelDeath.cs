using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

/// <summary>A breakable death model for one kill kind; the three arrays run in parallel, one entry per piece.</summary>
public sealed class ModelDeath
{
    public ColliderKillChar killChar;
    public GameObject? obj;
    public Transform[] tran_part = Array.Empty<Transform>();
    public Rigidbody[] rigid = Array.Empty<Rigidbody>();
    public Collider[] collider = Array.Empty<Collider>();
    /// <summary>Where each piece rests inside the whole body (pieces return there when the model is reloaded).</summary>
    public System.Numerics.Vector3[] restPosition = Array.Empty<System.Numerics.Vector3>();
}
