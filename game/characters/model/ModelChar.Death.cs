using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Game;

public sealed partial class ModelChar
{
    public void ReloadModelDeath(ColliderKillChar kind)
    {
    }

    public void LockModelDeath(ColliderKillChar kind)
    {
    }
}
