using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One floor block of the gauntlet. A block in a trap's path is marked dangerous while the trap winds up and
/// strikes, blinks in <see cref="warnningColor"/> once the trap is ready, and is moved between the map's clear and
/// danger lists (the bots pick their destinations from the clear one). Obstacles are never marked.
/// </summary>
public sealed class SkewerScurry_Block : Component, ISkewerScurry_BotBlock
{
    /// <summary>Seconds of each half of a blink.</summary>
    public const float timeBlinkHalf = 0.5f;

    public bool isObtacle;
    public bool isDanger { get; set; }
    public Color warnningColor = Color.FromHex("#FF3B30");
    /// <summary>The dark-shade face; the one the warning animates while it is active.</summary>
    public MeshRenderer? box_DamMau;
    /// <summary>The light-shade face; animated when the dark one is not active.</summary>
    public MeshRenderer? box_NhatMau;
    /// <summary>The face colour when the warning started; the blink returns to it.</summary>
    public Color baseColor;
    /// <summary>While set the blink goes on.</summary>
    public bool isTween = true;
    /// <summary>The map whose lists the block lives in.</summary>
    public SkewerScurry_map? map;
    /// <summary>Grid row and column.</summary>
    public int row, col;

    private Tween _tween;
    private Material? _face;
    private Func<Color>? _get;
    private Action<Color>? _set;
    private Action? _toBase, _yoyo;

    public Vector3 Position => Transform.Position;

    private SkewerScurry_map? Map => map ?? SkewerScurry_Manager.ins?.mapManager;

    /// <summary>The face the warning animates: the dark one when active, else the light one, else none.</summary>
    public MeshRenderer? ActiveFace()
    {
        if (box_DamMau != null && box_DamMau.IsAlive && box_DamMau.GameObject.ActiveInHierarchy) return box_DamMau;
        if (box_NhatMau != null && box_NhatMau.IsAlive && box_NhatMau.GameObject.ActiveInHierarchy) return box_NhatMau;
        return null;
    }

    /// <summary>A trap aimed across this block is ready: mark it and start the blink.</summary>
    public void Warning()
    {
        isDanger = true;
        var face = ActiveFace();
        if (face == null)
        {
            SignBlocksDanger();
            return;
        }
        isTween = true;
        // A second warning while the blink (or its last fade) still runs keeps the colour it started from:
        // taking the half-blinked colour as the base would leave the block tinted after the danger.
        bool blinking = _tween.IsActive && ReferenceEquals(_face, face.Material);
        _face = face.Material;
        if (!blinking) baseColor = _face.Color;
        _tween.Kill();
        TweenYoYo();
        SignBlocksDanger();
    }

    /// <summary>One step of the blink: to the warning colour and back while <see cref="isTween"/>, else a last fade home.</summary>
    public void TweenYoYo()
    {
        var face = ActiveFace();
        if (face == null) return;
        _face = face.Material;
        _get ??= () => _face != null ? _face.Color : baseColor;
        _set ??= c => { if (_face != null) _face.Color = c; };
        if (isTween)
        {
            _toBase ??= ToBase;
            _tween = Tweens.To(_get, _set, warnningColor, timeBlinkHalf).SetTarget(this).OnComplete(_toBase);
        }
        else _tween = Tweens.To(_get, _set, baseColor, timeBlinkHalf).SetTarget(this);
    }

    private void ToBase()
    {
        if (_get == null || _set == null) return;
        _yoyo ??= TweenYoYo;
        _tween = Tweens.To(_get, _set, baseColor, timeBlinkHalf).SetTarget(this).OnComplete(_yoyo);
    }

    /// <summary>Moves the block from the clear list to the danger list.</summary>
    public void SignBlocksDanger()
    {
        if (isObtacle) return;
        var m = Map;
        if (m == null) return;
        if (!m.blocksClear.Remove(this)) Log.Error("(kiem soat)block khong co trong list clear");
        m.blocksDanger.Add(this);
    }

    /// <summary>Moves the block from the danger list to the clear list.</summary>
    public void SignBlockClear()
    {
        if (isObtacle) return;
        var m = Map;
        if (m == null) return;
        if (!m.blocksDanger.Remove(this)) Log.Error("(kiem soat)block khong co trong list Danger");
        // A block warned twice is cleared twice: listing it twice as safe would keep a copy in the safe list
        // after its next warning, and bots would run onto it.
        if (!m.blocksClear.Contains(this)) m.blocksClear.Add(this);
    }

    /// <summary>The danger is over: the blink ends with a last fade and the block is safe again.</summary>
    public void Clear()
    {
        isDanger = false;
        isTween = false;
        SignBlockClear();
    }

    protected override void OnDestroy() => _tween.Kill();
}
