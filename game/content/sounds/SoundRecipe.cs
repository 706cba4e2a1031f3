using PocketParty.Engine.Audio.Synth;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// One named sound of the game: what it is for, the level and loop flag its sound definition should use, and
/// how to synthesize it at a sample rate.
/// </summary>
/// <param name="Name">Clip name (see <see cref="SoundNames"/>).</param>
/// <param name="Role">What plays it, for whoever authors the sound definitions.</param>
/// <param name="Volume">Suggested definition volume (0 … 1).</param>
/// <param name="Loop">Whether the definition should loop it.</param>
/// <param name="Seconds">Designed length in seconds.</param>
/// <param name="Build">Renders the sound at the given sample rate.</param>
public sealed record SoundRecipe(string Name, string Role, float Volume, bool Loop, float Seconds, Func<int, SoundBuffer> Build);
