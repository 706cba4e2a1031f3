using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>
/// The sound objects every character carries: the water death, the knocks and the deaths by kind, and the
/// player's swing. Each object keeps to its clips, so repeated plays reuse one voice. Bots sound at half the
/// player's level, so the player's own hits stand out of the crowd.
/// </summary>
public static class CharacterSounds
{
    /// <summary>Definition indices of <see cref="Character.sound_Damaged"/>.</summary>
    public const int Knock = 0, Punch = 1;

    public const float BotLevel = 0.5f;

    /// <summary>A bot this close to the player sounds at its full level; it fades out towards <see cref="Far"/>.</summary>
    public const float Near = 10f, Far = 35f;

    /// <summary>Plays definition <paramref name="id"/> of a character's sound object, faded by the distance to the player.</summary>
    public static void Play(Character c, SoundObject? sound, int id)
    {
        if (sound == null) return;
        sound.volumeScale = Audibility(c);
        sound.PlaySound(id, -1f);
    }

    /// <summary>1 for the player and bots near it, down to 0 at <see cref="Far"/> metres.</summary>
    public static float Audibility(Character c)
    {
        if (c is Player) return 1f;
        var p = Character.Manager?.player;
        if (p == null || !p.IsAlive) return 1f;
        float d = System.Numerics.Vector3.Distance(c.Transform.Position, p.Transform.Position);
        return Math.Clamp(1f - (d - Near) / (Far - Near), 0f, 1f);
    }

    /// <summary>Gives the character the sound objects it lacks, each on its own child with its own player.</summary>
    public static void Attach(Character c)
    {
        float level = c is Player ? 1f : BotLevel;
        c.sound_DieWater ??= Make(c, "sound_DieWater", level, SoundNames.Splash);
        c.sound_Damaged ??= Make(c, "sound_Damaged", level, SoundNames.Hit, SoundNames.Punch);
        if (c is Player) c.sound_Attack ??= Make(c, "sound_Attack", 0.7f, SoundNames.Whoosh);
        // Indexed by the kill kind: None, the two slices, Smash, Water, Bomb, TakenAndEated.
        c.sound_Death ??= Make(c, "sound_Death", level,
            SoundNames.Squash, SoundNames.Slice, SoundNames.Slice, SoundNames.Squash, SoundNames.Splash, SoundNames.Squash, SoundNames.Gulp);
    }

    private static SoundObject Make(Character c, string name, float level, params string[] clips)
    {
        var go = new GameObject(c.World, name);
        go.Transform.SetParent(c.Transform, false);
        var player = go.AddComponent<AudioPlayer>();
        var defs = new Data_Sound[clips.Length];
        for (int i = 0; i < clips.Length; i++) defs[i] = SoundRecipes.Definition(clips[i], level);
        return go.AddComponent(new SoundObject { listDataSound = defs, audioSource = player });
    }
}
