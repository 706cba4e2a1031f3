using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One floor tile. Its own transform stays on the grid for the whole match; only the solid part
/// (<see cref="tran_MeshBlock"/>) sinks when the tile drops, so position queries keep working afterwards.
/// A tile goes standing → warning (<see cref="isFlicker"/>) → dropped (<see cref="isFell"/>) and never comes back.
/// </summary>
public sealed class PlatformPush_Block : Component
{
    /// <summary>Index in the map's <see cref="PlatformPush_Map.list_BlocksAll"/>.</summary>
    public int id = -1;
    /// <summary>Chosen to drop: the warning runs. Never cleared.</summary>
    public bool isFlicker;
    /// <summary>Dropped. Never cleared (a dropped tile has both flags).</summary>
    public bool isFell;
    /// <summary>The visible, solid part; the only part that moves when the tile drops.</summary>
    public Transform? tran_MeshBlock;
    /// <summary>The renderer whose colour the warning changes.</summary>
    public MeshRenderer? meshRenderer_Block;

    private Coroutine? _flicker;

    /// <summary>The colour the warning works on (the tile's own material).</summary>
    public Color ColorBlock => meshRenderer_Block?.Material.Color ?? Color.White;

    /// <summary>Starts the warning from the tile's current colour.</summary>
    public void StartEffectFlicker(Color colorWarning, float durationFlicker)
    {
        if (_flicker != null) StopCoroutine(_flicker);
        _flicker = StartCoroutine(EffectFlicker(ColorBlock, colorWarning, durationFlicker));
    }

    /// <summary>To the warning colour, back, and to the warning colour again, a third of the time each.</summary>
    public IEnumerator EffectFlicker(Color colorStart, Color colorWarning, float durationFlicker)
    {
        float d = float.IsFinite(durationFlicker) && durationFlicker > 0f ? durationFlicker / 3f : 0f;
        var wait = new WaitForSeconds(d);
        TweenColor(colorWarning, d);
        yield return wait;
        TweenColor(colorStart, d);
        yield return wait;
        TweenColor(colorWarning, d);
        yield return wait;
        // The last step ends exactly on the warning colour, just as the tile starts to drop.
        SetColor(colorWarning);
        _flicker = null;
    }

    /// <summary>The dropped tile darkens toward the deep water's colour as it sinks.</summary>
    public void StartEffectSink(Color colorDeep, float duration)
    {
        var from = ColorBlock;
        if (_flicker != null)
        {
            // The warning is over the moment the tile drops.
            StopCoroutine(_flicker);
            _flicker = null;
        }
        SetColor(from);
        TweenColor(Color.Lerp(from, colorDeep, 0.55f), duration);
    }

    private void TweenColor(Color to, float duration)
    {
        var mr = meshRenderer_Block;
        if (mr == null) return;
        // A step that has not quite reached its colour is finished first, so the next starts from it.
        Tweens.Kill(mr, complete: true);
        var mat = mr.Material;
        Tweens.To(() => mat.Color, SetColor, to, duration).SetTarget(mr);
    }

    private void SetColor(Color c)
    {
        var mr = meshRenderer_Block;
        if (mr == null) return;
        var mat = mr.Material;
        mat.Color = c;
    }
}
