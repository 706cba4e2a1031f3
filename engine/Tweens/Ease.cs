namespace PocketParty.Engine.Tweens;

/// <summary>
/// Shape of a tween's progress over time. New tweens use <see cref="Tweens.DefaultEase"/>
/// (<see cref="OutQuad"/> unless changed); sequences, shakes and punches start <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}
