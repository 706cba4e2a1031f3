using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The decorative on-screen stick: the ring jumps to the knob when a touch begins and the knob eases toward the
/// finger while it is held. Hidden where the player cannot steer (hit-and-run, the lane race).
/// </summary>
public sealed class UI_FakeJoystick : Component
{
    public RectTransform? BGparent;
    public RectTransform? JoystickMain;
    public float threshHold = 30f;
    public float spdMoveJoyStick = 10f;
    public Vector3 lastMousePos;
    public Component? formGameplay;
    public GameObject? joystick;

    protected override void Start()
    {
        var m = Character.CurrentMinigame;
        if (m is Minigame.HitAndRun or Minigame.WackyRun) joystick?.SetActive(false);
    }

    protected override void Update()
    {
        if (BGparent == null || JoystickMain == null) return;
        var input = World.Input;
        var touch = input.PointerPosition;
        if (input.PointerDown) BGparent.ScreenPosition = JoystickMain.ScreenPosition;
        if (!input.PointerHeld || !float.IsFinite(touch.X) || !float.IsFinite(touch.Y)) return;
        float t = Math.Clamp(World.Time.FrameDelta * spdMoveJoyStick, 0f, 1f);
        var knob = JoystickMain.ScreenPosition;
        JoystickMain.ScreenPosition = knob + (touch - knob) * t;
        lastMousePos = new Vector3(touch.X, touch.Y, 0f);
    }
}
