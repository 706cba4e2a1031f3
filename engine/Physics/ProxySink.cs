using Jitter2.Collision;
using Jitter2.DataStructures;

namespace PocketParty.Engine.Physics;

/// <summary>Collects tree query results into a reused list without boxing.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> List;
    public void Add(in IDynamicTreeProxy item) => List.Add(item);
}
