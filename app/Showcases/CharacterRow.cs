using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.App.Showcases;

/// <summary>The gallery's row of characters: skins, faces, animations and a repeating death burst.</summary>
public static class CharacterRow
{
    /// <summary>Lines the characters up along X at <paramref name="origin"/>, facing −Z (a camera looking along +Z sees their faces).</summary>
    public static GameObject Build(World world, Vector3 origin) => ModelCharShowcase.BuildRow(world, origin);
}
