using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Marks its object to survive scene loads, at creation.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Awake() => World.DontDestroyOnLoad(GameObject);
}
